/*
 * Vets the arguments and decides whether the run goes on. Check walks them in order and stops at
 * the first help request or mistake, returning an exit code; null means nothing stood in the way.
 * It checks option names, not their values, and keeps nothing it reads. Known and Help both draw
 * on ServerSettings.Keys, so a setting added there is accepted and listed at once.
 */
namespace Akuru.Server.Hosting;

/// <summary>
/// The standalone server's options: --help, --urls, and any setting as --Section:Key=VALUE (or --Section:Key VALUE).
/// Anything else is refused before the server starts, so a mistyped option never starts a server with defaults.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Help states this number in its last line, so the two must change together.
    /// </summary>
    public const int Usage = 2;

    /// <summary>The exit code when the arguments end the run here (0 after --help, 2 for an unknown option), else null.</summary>
    public static int? Check(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The first decisive argument wins: "--help --bogus" prints the help and gives 0, "--bogus
        // --help" gives 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Tested before the "--" rule below, which would refuse -h and -? as unexpected
            // arguments.
            if (arg is "--help" or "-h" or "-?")
            {
                output.Write(Help());
                return 0;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Refuse(error, $"unexpected argument \"{arg}\"");
            // Only the first = divides, so in "--RateLimit:PerSecond=a=b" the key is
            // RateLimit:PerSecond and the rest belongs to the value.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var key = equals < 0 ? arg[2..] : arg[2..equals];
            if (!Known(key)) return Refuse(error, $"unknown option \"--{key}\"");
            if (equals < 0)
            {
                if (i + 1 >= args.Count) return Refuse(error, $"the option \"--{key}\" needs a value");
                // Steps over the value so that it is not judged as an option; whatever follows the
                // key is taken, even if it starts with dashes.
                i++;
            }
        }
        return null;
    }

    /// <summary>
    /// Case does not matter. Names under Logging: are open-ended, since log categories are not
    /// listed in the settings, so anything after that prefix passes.
    /// </summary>
    private static bool Known(string key) =>
        key.Equals("urls", StringComparison.OrdinalIgnoreCase)
        || key.StartsWith("Logging:", StringComparison.OrdinalIgnoreCase)
        || ServerSettings.Keys.Any(k => k.Key.Equals(key, StringComparison.OrdinalIgnoreCase));

    private static int Refuse(TextWriter error, string why)
    {
        error.WriteLine($"akuru-server: {why}; --help lists the options");
        return Usage;
    }

    public static string Help()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("Usage: akuru-server [--urls ADDRESSES] [--Section:Key=VALUE ...]")
            .AppendLine()
            .AppendLine("The Akuru leaderboard server. Settings come from appsettings.json beside the program, then from")
            .AppendLine("environment variables with the AKURU_ prefix (Cipher:Password is AKURU_CIPHER__PASSWORD), then from")
            .AppendLine("these options.")
            .AppendLine()
            .AppendLine("Options:")
            .AppendLine("  --help                          print this and exit")
            .AppendLine("  --urls ADDRESSES                where to listen, as Server:Urls")
            .AppendLine("  --Section:Key=VALUE             any setting below, e.g. --RateLimit:PerSecond=20")
            .AppendLine("  --Logging:LogLevel:NAME=LEVEL   the log level of one category of log lines")
            .AppendLine()
            .AppendLine("Settings:");
        // The longest key plus two, so even that one keeps a gap before its meaning. Max throws on
        // an empty sequence, so Keys must hold at least one entry.
        var width = ServerSettings.Keys.Max(k => k.Key.Length) + 2;
        foreach (var (key, meaning) in ServerSettings.Keys) text.Append("  ").Append(key.PadRight(width)).AppendLine(meaning);
        text.AppendLine()
            .AppendLine("A setting the server cannot start with stops it with one line on standard error and exit code 1;")
            .AppendLine("an unknown option gives exit code 2.");
        return text.ToString();
    }
}
