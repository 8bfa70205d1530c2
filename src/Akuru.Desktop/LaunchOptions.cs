/*
 * Turns the command-line arguments into an immutable record of what was asked, or into one line of
 * error text. Parse walks the arguments once, using Split to separate a name from a value joined
 * to it with an equals sign, and copies the record with one property changed for each option it
 * recognises. Rules that tie options together are checked after the walk, so the order of the
 * options doesn't matter. The first problem found ends parsing, and the options read up to then
 * are dropped.
 */
using System.Globalization;

namespace Akuru.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Null means the option was not given, which the --stats check in Parse relies on. A nullable
    /// seed keeps --seed 0 apart from no seed at all.
    /// </summary>
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public string? CapturePath { get; init; }
    public double CaptureSeconds { get; init; } = 3;
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Where to write the menu icons (a hicolor theme folder) instead of playing.</summary>
    public string? IconFolder { get; init; }

    public bool Stats { get; init; }
    /// <summary>
    /// Parse refuses Json or Csv without Stats, and both together, so a record it returns has at
    /// most one of them set.
    /// </summary>
    public bool Json { get; init; }
    public bool Csv { get; init; }

    /// <summary>
    /// Fail appends this list to every error. It is kept by hand, so an option added to the switch
    /// in Parse has to be added here and to Usage as well.
    /// </summary>
    public const string ValidOptions = "--scene NAME, --seed N, --capture FILE.png, --seconds S, --help, --version, --write-icons FOLDER, --stats, --json, --csv";

    /// <summary>What --help prints; the manual page akuru(6) says the same in its sections.</summary>
    public const string Usage = """
        Usage: akuru [options]
        Akuru teaches the Sinhala script: balloons carrying letters rise, and typing a balloon's letter pops it.

        Options:
          --scene NAME        open a scene directly (an unknown name lists the valid ones)
          --seed N            seed the game's random numbers, for a repeatable run
          --capture FILE.png  play, save the 600x1024 canvas as a PNG and quit (on a virtual display when there is no screen)
          --seconds S         how long to play before the capture (default 3)
          --version           print the version and quit
          --write-icons DIR   write the menu icons as DIR/<size>x<size>/apps/akuru.png and quit
          --stats             print every letter's progress as a table and quit; needs no display
          --json              with --stats: print it as a JSON list instead
          --csv               with --stats: print it for a spreadsheet, a row per letter and per day
          --help              show this text

        Keys:
          Tab, Shift+Tab      move the focus ring over the buttons of a screen or panel
          arrow keys          move the focus ring to the nearest button that way
          Enter, Space        press the button with the focus ring
          Escape              close the topmost panel; in a level, pause; on the level list, back to the start screen; on the start screen with no panel open, quit
          letter keys         type the letter on a balloon to pop it; in a level every key but Escape is for typing
          F1                  show the whole keyboard with its fingers, the next key of a letter lit; F1 again closes it
          F2                  switch the built-in Sinhala Wijesekara layout on and off (your ordinary keys then type Sinhala)
          F11                 full screen on and off
          Space in free mode  take a popped cloud's offer of lost balloons, or go on

        Files:
          $XDG_DATA_HOME/akuru/                    saved progress: prefs.json, letters.json, leaderboard.db, the sign-in and akuru.lock
          $XDG_DATA_HOME/akuru/voice/              the spoken lines; when it has none, akuru/voice/ in $XDG_DATA_DIRS (/usr/share/akuru/voice/)
          $XDG_STATE_HOME/akuru/akuru.log          the log, kept to three files of at most 1 MB
          $XDG_CONFIG_HOME/akuru/appsettings.json  the player's own settings, over appsettings.json beside the program and over /usr/share/akuru/appsettings.json

        Environment:
          AKURU_SECTION__NAME  a setting of appsettings.json, such as AKURU_LOG__LEVEL=Debug
          AKURU_FONT_SINHALA, AKURU_FONT_SINHALA_BOLD, AKURU_FONT_LATIN, AKURU_FONT_LATIN_BOLD, AKURU_FONT_SYMBOLS  font files to use instead of those found
          XDG_DATA_HOME, XDG_STATE_HOME, XDG_CONFIG_HOME, XDG_DATA_DIRS  where the files above live (by default ~/.local/share, ~/.local/state, ~/.config and /usr/local/share:/usr/share)
          LANGUAGE, LANG      the interface language: Sinhala when the first names si, else English; the sound panel's switch, once used, decides instead
          DISPLAY, WAYLAND_DISPLAY  the display to open the window on; with neither, the game says how to run it under xvfb-run
          ALSOFT_DRIVERS      OpenAL Soft's sound output; null plays into nothing

        Exit status:
          0                   the game was closed, or an option such as --help or --version did its job
          1                   the game could not run: it is already running, no display, no font, a bad setting, no OpenGL, or a capture or icon not written
          2                   a wrong option or an unknown scene
        """;

    /// <summary>Reads the arguments; a problem comes back as one line for the player, naming what is valid.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this record with a changed copy, so when an option is repeated the
        // last value wins: --seed 1 --seed 2 leaves 2.
        var options = new LaunchOptions();
        // CaptureSeconds has a default, so its value can't tell whether the player typed
        // --seconds; --seconds 3 looks just like leaving it out. This flag keeps the difference
        // for the check after the loop.
        var secondsGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            // Gets the current option's value, from after the equals sign if there is one, else
            // from the next argument. Taking the next argument moves the loop's own i forward, so
            // the value is not then read as an option. Call it at most once per option, since a
            // second call could swallow another argument.
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                // Only a double dash marks the next argument as an option, so --seed -5 reads -5
                // as the value, while --seed --stats finds none and ends in the error for a
                // missing number. A value that itself starts with two dashes has to be joined on,
                // as in --scene=--name.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                // Parsing goes on after --help, so a wrong option later on the line still returns
                // an error instead of the options.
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
                    // A missing value arrives as null, which TryParse rejects just as it does text
                    // that is no number or one outside the int range, such as 3000000000; one
                    // message covers them all.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--capture":
                    var path = Value();
                    // The null test must come first, as EndsWith would throw on a missing value.
                    // Case is ignored, so shot.PNG is accepted.
                    if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail("--capture needs a file name ending in .png");
                    options = options with { CapturePath = path };
                    break;
                case "--seconds":
                    // The invariant culture makes 2.5 mean two and a half whatever the player's
                    // locale. IsFinite is needed for NaN, which parses as a double and would pass
                    // both range tests, since every comparison with it is false.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
                        return Fail("--seconds needs a number of seconds from 0 to 3600");
                    options = options with { CaptureSeconds = seconds };
                    secondsGiven = true;
                    break;
                default:
                    // Value has not been called on this path, so args[i] is still the argument as
                    // typed, including any joined value.
                    return Fail($"unknown option '{args[i]}'");
            }
        }
        // These checks wait until the whole line is read, so --json --stats is as good as --stats
        // --json.
        if (secondsGiven && options.CapturePath == null) return Fail("--seconds only goes with --capture");
        if (options.Json && !options.Stats) return Fail("--json only goes with --stats");
        if (options.Csv && !options.Stats) return Fail("--csv only goes with --stats");
        if (options.Csv && options.Json) return Fail("--csv and --json are two ways to print the same: choose one");
        // Statistics are printed instead of playing, so options that shape a played game are
        // refused rather than silently ignored.
        if (options.Stats && (options.Scene != null || options.Seed != null || options.CapturePath != null))
            return Fail("--stats only goes with --json or --csv");
        return (options, null);
    }

    /// <summary>
    /// Cuts at the first equals sign only, so --capture=a=b.png gives --capture and a=b.png. An
    /// argument without the double dash, such as -h, stays whole with a null value, which sends
    /// Value on to the next argument.
    /// </summary>
    private static (string Name, string? Value) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Builds the failing half of Parse's result: options null and error set, where success has
    /// them the other way round. Callers can test either one.
    /// </summary>
    private static (LaunchOptions?, string?) Fail(string problem) => (null, $"{problem}; valid options: {ValidOptions}");
}
