/*
 * Applies the shared naming and namespace checks to this test assembly, reached through the
 * class's own type.
 */
namespace Replay.Tests;

public sealed class ConventionTests
{
    [Fact]
    public void Test_names_are_sentences_and_every_type_is_in_the_project_namespace()
    {
        Assert.Empty(TestConventions.BadTestNames(typeof(ConventionTests).Assembly));
        Assert.Empty(TestConventions.TypesOutside(typeof(ConventionTests).Assembly, "Replay.Tests"));
    }
}
