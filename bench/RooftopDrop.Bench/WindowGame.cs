using Engine;
using RooftopDrop.Autoplay;

namespace RooftopDrop.Bench;

/// <summary>
/// The game in a window with no frame cap (run under xvfb-run -a), at a stored height, with the built-in player set
/// to play whole attempts without buying, so the height stays what it is measured at. The first scene is not loaded yet.
/// It starts as the game's own window start does: the content painted and read and the hot code compiled on workers
/// while the window opens, so the first frames measured are the ones a player gets.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    public WindowGame(int height, int attempts, TextWriter lines, int width = 540, int windowHeight = 960)
    {
        // A new process shows the rise over the city before the menu; the heights played before left the flag cleared.
        BootstrapState.NeedObservation = true;
        var prepared = ContentPreparation.Start();
        HotCode.CompileInBackground();
        Runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        var contentAhead = Task.Run(() => prepared.ReadContentAhead(Runtime));
        Window = new WindowHost(Runtime, width, windowHeight) { Uncapped = true };
        contentAhead.GetAwaiter().GetResult();
        Runtime.Prefs.SetInt(PlayerDataService.HeightKey, height);
        GameSetup.Install(Runtime, prepared: prepared);
        Run = new AutoplayRun(Runtime, attempts, seed: 11, lines);
        Run.Player.Buys = false;
    }

    public Runtime Runtime { get; }
    public WindowHost Window { get; }
    public AutoplayRun Run { get; }

    public void Dispose()
    {
        Run.Dispose();
        Window.Dispose();
        Runtime.Dispose();
    }
}
