using System.Globalization;

namespace Akuru.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public string? CapturePath { get; init; }
    public double CaptureSeconds { get; init; } = 3;
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Where to write the menu icons (a hicolor theme folder) instead of playing.</summary>
    public string? IconFolder { get; init; }

    public bool Stats { get; init; }
    public bool Json { get; init; }
    public bool Csv { get; init; }

    public const string ValidOptions = "--scene NAME, --seed N, --capture FILE.png, --seconds S, --help, --version, --write-icons FOLDER, --stats, --json, --csv";

    public const string Usage = """
        Usage: Akuru [options]
          --scene NAME        open a scene directly (an unknown name lists the valid ones)
          --seed N            seed the game's random numbers, for a repeatable run
          --capture FILE.png  play, save the 600x1024 canvas as a PNG and quit
          --seconds S         how long to play before the capture (default 3)
          --version           print the version and quit
          --write-icons DIR   write the menu icons as DIR/<size>x<size>/apps/akuru.png and quit
          --stats             print every letter's progress as a table and quit
          --json              with --stats: print it as a JSON list instead
          --csv               with --stats: print it for a spreadsheet, a row per letter and per day
          --help              show this text
        """;

    /// <summary>Reads the arguments; a problem comes back as one line for the player, naming what is valid.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var secondsGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--write-icons":
                    var folder = Value();
                    if (string.IsNullOrWhiteSpace(folder)) return Fail("--write-icons needs a folder");
                    options = options with { IconFolder = folder };
                    break;
                case "--stats":
                    options = options with { Stats = true };
                    break;
                case "--json":
                    options = options with { Json = true };
                    break;
                case "--csv":
                    options = options with { Csv = true };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return Fail("--scene needs a scene name");
                    options = options with { Scene = scene };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--capture":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail("--capture needs a file name ending in .png");
                    options = options with { CapturePath = path };
                    break;
                case "--seconds":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
                        return Fail("--seconds needs a number of seconds from 0 to 3600");
                    options = options with { CaptureSeconds = seconds };
                    secondsGiven = true;
                    break;
                default:
                    return Fail($"unknown option '{args[i]}'");
            }
        }
        if (secondsGiven && options.CapturePath == null) return Fail("--seconds only goes with --capture");
        if (options.Json && !options.Stats) return Fail("--json only goes with --stats");
        if (options.Csv && !options.Stats) return Fail("--csv only goes with --stats");
        if (options.Csv && options.Json) return Fail("--csv and --json are two ways to print the same: choose one");
        if (options.Stats && (options.Scene != null || options.Seed != null || options.CapturePath != null))
            return Fail("--stats only goes with --json or --csv");
        return (options, null);
    }

    private static (string Name, string? Value) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    private static (LaunchOptions?, string?) Fail(string problem) => (null, $"{problem}; valid options: {ValidOptions}");
}
