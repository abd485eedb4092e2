/*
 * Turns the argument list into one immutable record of options and picks the data folder used when
 * none is given. Parse walks the arguments once, swapping the record for an updated copy at each
 * option, and checks combinations after the walk, so the order of options does not matter. Bad
 * input ends in an ArgumentException, which Program.Run prints with the usage text before
 * returning 2. Options not given stay false or null, which lets Program choose its own fallback.
 * Paths are only checked for being blank here; nothing on disk is read.
 */
namespace RooftopDrop;

/// <summary>The game's command-line options.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// At least 1 when given. When null, a windowed screenshot run without autoplay falls back to
    /// Program.ScreenshotFrames.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Any int, negative ones too. When null, the runtime gets null while the built-in player is
    /// seeded with 0.
    /// </summary>
    public int? Seed { get; init; }
    public string? DataDirectory { get; init; }
    public string? Screenshot { get; init; }
    public int? Autoplay { get; init; }
    public string? AdsSdkSettings { get; init; }
    /// <summary>The window's drawing area, instead of the size and place it had last time.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the player's records (attempts, money earned, bests, the latest attempts) and exit.</summary>
    public bool Stats { get; init; }
    /// <summary>Save every attempt's replay as a clip into this folder (with --autoplay).</summary>
    public string? ClipsDirectory { get; init; }
    public bool Version { get; init; }

    /// <summary>
    /// Written by hand and not tied to the switch in Parse, so a new option needs a property, a
    /// switch arm and a line here.
    /// </summary>
    public const string Usage = """
        usage: RooftopDrop [options]
          --headless            no window; the frame loop steps with a fixed 1/60 s
          --frames N            stop after N frames
          --autoplay N          a built-in player plays N whole attempts, then exits
          --seed N              seed the engine's random generator
          --data-dir DIR        where the preference file and the log live
          --screenshot FILE     save the last frame as PNG, then exit (needs a window; 60 frames without --frames)
          --ads-sdk FILE        settings of the stand-in ads SDK (JSON: start delay, load time, load failures, revenue)
          --size WxH            open the window this size (otherwise as it was last time, else 540x960)
          --clips DIR           with --autoplay: save every attempt's replay as a GIF clip in DIR (headless too:
                                drawn offscreen, which needs an X display such as xvfb-run's)
          --stats               print the records of the data folder (attempts, bests, latest throws) and exit
          --version             print the game's version and exit
          --help                this text
        """;

    /// <summary>
    /// Both bounds are inclusive and apply to width and height alike.
    /// </summary>
    public const int MinWindowSide = 180;
    public const int MaxWindowSide = 16384;

    /// <summary>Parses the arguments; a bad one throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new CommandLine();
        // Holds option names only, because values are skipped by Value: the same folder may follow
        // two different options.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Two of one option would leave the reader guessing which one counts.
            if (!seen.Add(arg is "-h" ? "--help" : arg)) throw new ArgumentException($"{arg} is given twice");
            // Moves the loop's own index onto the value, so the loop goes on after it: for
            // "--frames 5" at index 0, i becomes 1 and the next pass starts at 2. Call it once per
            // option. Only a leading "--" is refused, so "--seed -5" still works.
            string Value()
            {
                // The next option is not a value: "--data-dir --headless" lacks the directory.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            string PathValue()
            {
                var text = Value();
                if (string.IsNullOrWhiteSpace(text)) throw new ArgumentException($"{arg} needs a path, not an empty one");
                return text;
            }
            int Number(int min)
            {
                // A number too large for an int, such as 3000000000, fails to parse and gets the
                // same message as one below min.
                var text = Value();
                // Digits and a sign only: " 5 " is a typing slip, not a number of frames.
                if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{arg} takes a whole number from {min} up, not '{text}'");
                return n;
            }
            (int, int) Size()
            {
                var text = Value();
                // "1280x720x2" gives three parts and "x720" an empty first one; both end in the
                // exception below.
                var parts = text.Split('x', 'X');
                if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
                    && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
                    && w >= MinWindowSide && h >= MinWindowSide && w <= MaxWindowSide && h <= MaxWindowSide)
                    return (w, h);
                throw new ArgumentException($"{arg} takes a width and a height like 1280x720, each from {MinWindowSide} to {MaxWindowSide}, not '{text}'");
            }
            // Only the matching arm runs, so a value is consumed just for options that take one.
            // "--help" does not stop the walk: a bad argument after it still throws.
            result = arg switch
            {
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = Number(1) },
                "--autoplay" => result with { Autoplay = Number(1) },
                "--seed" => result with { Seed = Number(int.MinValue) },
                "--data-dir" => result with { DataDirectory = PathValue() },
                "--screenshot" => result with { Screenshot = PathValue() },
                "--ads-sdk" => result with { AdsSdkSettings = PathValue() },
                "--size" => result with { WindowSize = Size() },
                "--help" or "-h" => result with { Help = true },
                "--stats" => result with { Stats = true },
                "--clips" => result with { ClipsDirectory = PathValue() },
                "--version" => result with { Version = true },
                _ => throw new ArgumentException($"unknown option '{arg}'"),
            };
        }
        // Records compare by value, so this rejects whatever differs from a record with only these
        // two set, including options added later.
        if (result.Stats && result != new CommandLine { Stats = true, DataDirectory = result.DataDirectory })
            throw new ArgumentException("--stats prints the records and exits; it takes only --data-dir");
        if (result.ClipsDirectory is not null && result.Autoplay is null)
            throw new ArgumentException("--clips saves the built-in player's replays; give --autoplay N too");
        if (result.Screenshot is not null && result.Headless)
            throw new ArgumentException("--screenshot needs a window; leave out --headless");
        if (result.WindowSize is not null && result.Headless)
            throw new ArgumentException("--size is for the window; leave out --headless");
        return result;
    }

    /// <summary>$XDG_DATA_HOME/RooftopDrop, else ~/.local/share/RooftopDrop (the platform's equivalent elsewhere).</summary>
    public static string DefaultDataDirectory()
    {
        // An empty variable counts as unset; a set one wins on every platform, not only Linux.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "RooftopDrop");
        if (OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "RooftopDrop");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "RooftopDrop");
    }
}
