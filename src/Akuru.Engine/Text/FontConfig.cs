using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Akuru.Engine;

/// <summary>One installed font file as fontconfig describes it.</summary>
public sealed record FontConfigFace(string File, string Family, int Weight, bool Upright);

/// <summary>
/// Asks the system's fontconfig (its fc-list and fc-match tools) which installed fonts cover a language, so any
/// Sinhala font the player has works, wherever fontconfig finds it.
/// </summary>
public sealed class FontConfig
{
    /// <summary>fontconfig's weights: regular is 80, bold 200.</summary>
    public const int Regular = 80, Bold = 200;

    private readonly Func<string, IReadOnlyList<string>?, IReadOnlyList<string>> run;

    /// <param name="run">Runs a fontconfig tool with its arguments and gives its output lines; tests hand in their own.</param>
    public FontConfig(Func<string, IReadOnlyList<string>?, IReadOnlyList<string>> run) => this.run = run;

    /// <summary>Asks nothing: for a machine, or a test, without fontconfig.</summary>
    public static FontConfig None { get; } = new((_, _) => []);

    /// <summary>The real tools, with extra environment (FONTCONFIG_FILE, say) for their runs.</summary>
    /// <param name="toolFolder">Where fc-list and fc-match are; found on the PATH when null.</param>
    public static FontConfig System(IReadOnlyDictionary<string, string>? environment = null, string? toolFolder = null) =>
        new((tool, args) => Run(toolFolder == null ? tool : Path.Combine(toolFolder, tool), args ?? [], environment));

    /// <summary>Every upright and slanted face that covers <paramref name="language"/> (an ISO code such as "si").</summary>
    public IReadOnlyList<FontConfigFace> Covering(string language) =>
        run("fc-list", [":lang=" + language, "-f", "%{file}\t%{family[0]}\t%{weight}\t%{slant}\n"])
            .Select(Parse).OfType<FontConfigFace>()
            .DistinctBy(f => f.File).OrderBy(f => f.File, StringComparer.Ordinal).ToList();

    /// <summary>The file fontconfig itself would pick first for a pattern such as ":lang=si".</summary>
    public string? BestFor(string pattern) =>
        run("fc-match", [pattern, "-f", "%{file}\n"]).FirstOrDefault(l => l.Length > 0);

    /// <summary>
    /// The regular and bold files of the family to draw <paramref name="language"/> with: <paramref name="preferred"/>
    /// when installed, else fontconfig's own first choice, else the first family by file name. Null when no font
    /// covers the language. The bold is the regular file when the family has no bold.
    /// </summary>
    public (string Regular, string Bold)? Pick(string language, string preferred)
    {
        var faces = Covering(language).Where(f => f.Upright).ToList();
        if (faces.Count == 0) return null;
        var best = BestFor(":lang=" + language);
        var family = faces.Any(f => f.Family == preferred) ? preferred
            : faces.FirstOrDefault(f => f.File == best)?.Family ?? faces[0].Family;
        var ofFamily = faces.Where(f => f.Family == family).ToList();
        var regular = ofFamily.MinBy(f => Math.Abs(f.Weight - Regular))!;
        var bold = ofFamily.Where(f => f.Weight >= Bold).MinBy(f => f.Weight - Bold) ?? regular;
        return (regular.File, bold.File);
    }

    private static FontConfigFace? Parse(string line)
    {
        var parts = line.Split('\t');
        if (parts.Length < 4 || !Path.IsPathRooted(parts[0])) return null;
        // Variable fonts report a range such as "[40 250]"; the first number is enough to rank them.
        var weightText = parts[2].Trim('[', ']').Split(' ')[0];
        var weight = int.TryParse(weightText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : Regular;
        return new FontConfigFace(parts[0], parts[1], weight, Upright: parts[3].Trim() is "0" or "");
    }

    private static IReadOnlyList<string> Run(string tool, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        try
        {
            using var process = Process.Start(start);
            if (process == null) return [];
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return [];
            }
            _ = errors.Result;
            return process.ExitCode == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries) : [];
        }
        catch (Win32Exception)
        {
            // fontconfig's tools are not installed: the font folders are all there is.
            return [];
        }
    }
}
