namespace RooftopDrop.Proof;

/// <summary>
/// Random input over the built-in player's attempts, headless, in every state: no exception, and every attempt that
/// starts ends (the run's own judge fails an attempt that takes over 60 s of game time).
/// </summary>
internal static class Fuzz
{
    public static int Run(int frames, int seed, TextWriter output)
    {
        using var session = new GameSession(int.MaxValue, seed, TextWriter.Null);
        var fuzz = new FuzzInput(session.Run, seed);
        InputSystem.Of(session.Runtime).Source = fuzz;
        session.Start();
        var stepped = session.Play(frames);
        var player = session.Run.Player;
        output.WriteLine($"frames {stepped} ({fuzz.RandomFrames} of them random), attempts finished {player.AttemptsFinished}, given up {player.AttemptsAbandoned}");
        if (session.Run.Failure is { } failure) output.WriteLine($"FAILED: {failure}");
        output.WriteLine(session.Run.Failure is null ? "fuzz: held" : "fuzz: broken");
        return session.Run.Failure is null ? 0 : 1;
    }
}
