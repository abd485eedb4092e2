/*
 * Checks that a system added from another system's BeginFrame is drawn in that same frame, using
 * an adder and a draw counter.
 */
namespace Engine.Tests;

public class SystemsAddedMidFrameTests
{
    private sealed class Adder : EngineSystem
    {
        public Late? Added;
        /// <summary>
        /// Later frames find Added set and add no second system.
        /// </summary>
        public override void BeginFrame() => Added ??= Runtime.AddSystem(new Late());
    }

    private sealed class Late : EngineSystem
    {
        public int Draws;
        public override void Draw() => Draws++;
    }

    [Fact]
    public void A_system_added_during_a_frame_joins_the_rest_of_that_frame()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost();
        var adder = host.Runtime.AddSystem(new Adder());
        host.Step(); // adding while the frame walks its systems used to throw
        Assert.Equal(1, adder.Added!.Draws);
    }
}
