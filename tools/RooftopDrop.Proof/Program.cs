using RooftopDrop.Proof;

// Reliability runs of the whole game, headless: `dotnet run -c Release --project tools/RooftopDrop.Proof -- COMMAND N`.
// Each prints its figures and exits 1 when the game broke a rule (0 when it held, 2 on a bad command line).
const string Usage = """
    usage: RooftopDrop.Proof COMMAND N [--seed S]
      soak N           N whole attempts: exceptions, objects left from old scenes, heap and resident memory growth
      kill-restart N   N runs of the built-in player killed (SIGKILL) at random moments on one data directory
      fuzz N           N frames of random pointer, keys and gamepad over the built-in player's attempts
      play             (the child of kill-restart) attempts without spending, until killed
    """;

if (args.Length < 1) return Fail("no command");
var seed = 1;
var rest = new List<string>();
for (var i = 1; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out var s)) seed = s;
    else rest.Add(args[i]);
}
int Count(int fallback) => rest.Count > 0 && int.TryParse(rest[0], out var n) && n > 0 ? n : fallback;

return args[0] switch
{
    "soak" => Soak.Run(Count(500), seed, Console.Out),
    "kill-restart" => KillRestart.Run(Count(100), seed, Console.Out),
    "fuzz" => Fuzz.Run(Count(100_000), seed, Console.Out),
    "play" => KillRestart.Play(rest, seed),
    _ => Fail($"unknown command '{args[0]}'"),
};

static int Fail(string why)
{
    Console.Error.WriteLine($"RooftopDrop.Proof: {why}");
    Console.Error.WriteLine(Usage);
    return 2;
}
