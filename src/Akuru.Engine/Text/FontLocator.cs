namespace Akuru.Engine;

/// <summary>
/// The font files text is drawn with. A bold path equal to its regular path means "no bold face". Symbols (key-cap
/// arrows such as ⇧, which the Latin face lacks) is optional: without it they draw with the Latin face. Keys is the
/// optional face of key-cap legends, one where l, I and 1 differ; without it they draw with the Latin face.
/// </summary>
public sealed record FontFiles(string Sinhala, string SinhalaBold, string Latin, string LatinBold, string? Symbols = null, string? Keys = null);

/// <summary>
/// Finds the fonts text is drawn with: the files the AKURU_FONT_* variables name, else the Noto fonts in the usual
/// font folders, else whatever font fontconfig has for the language (Noto first where it has it), so another
/// Sinhala font the player installed works too. The Sinhala face has no Latin letters, so both are needed.
/// </summary>
public sealed class FontLocator
{
    public const string Package = "fonts-noto-core";

    private readonly Func<string, string?> environment;
    private readonly IReadOnlyList<string> folders;
    private readonly FontConfig fontConfig;

    /// <param name="environment">Reads a variable; tests hand in a dictionary so they need not touch the process.</param>
    /// <param name="folders">Where to look, first match wins; defaults to the user's then the system's font folders.</param>
    /// <param name="fontConfig">Asked when the folders have no Noto file; the system's fontconfig by default.</param>
    public FontLocator(Func<string, string?>? environment = null, IReadOnlyList<string>? folders = null, FontConfig? fontConfig = null)
    {
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.folders = folders ?? DefaultFolders(this.environment);
        this.fontConfig = fontConfig ?? FontConfig.System();
    }

    private static readonly Face SinhalaFace = new("NotoSansSinhala-Regular.ttf", "AKURU_FONT_SINHALA");
    private static readonly Face SinhalaBoldFace = new("NotoSansSinhala-Bold.ttf", "AKURU_FONT_SINHALA_BOLD");
    private static readonly Face LatinFace = new("NotoSans-Regular.ttf", "AKURU_FONT_LATIN");
    private static readonly Face LatinBoldFace = new("NotoSans-Bold.ttf", "AKURU_FONT_LATIN_BOLD");
    private static readonly Script Sinhala = new(SinhalaFace, SinhalaBoldFace, "si", "Noto Sans Sinhala", "Sinhala");
    private static readonly Script Latin = new(LatinFace, LatinBoldFace, "en", "Noto Sans", "Latin");
    private static readonly Face SymbolsFace = new("NotoSansSymbols2-Regular.ttf", "AKURU_FONT_SYMBOLS");
    private static readonly Face KeysFace = new("DejaVuSansMono-Bold.ttf", "AKURU_FONT_KEYS");

    public static IReadOnlyList<string> DefaultFolders(Func<string, string?> environment)
    {
        var home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = environment("XDG_DATA_HOME");
        var list = new List<string>();
        if (!string.IsNullOrEmpty(dataHome)) list.Add(Path.Combine(dataHome, "fonts"));
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        list.Add("/usr/local/share/fonts");
        list.Add("/usr/share/fonts");
        return list.Distinct().ToList();
    }

    /// <exception cref="FontMissingException">A regular face is nowhere, or a variable names a missing file.</exception>
    public FontFiles Locate()
    {
        var found = new Lazy<Dictionary<string, string>>(Scan);
        var (sinhala, sinhalaBold) = Pair(Sinhala, found);
        var (latin, latinBold) = Pair(Latin, found);
        return new FontFiles(sinhala, sinhalaBold, latin, latinBold, Optional(SymbolsFace, found), Optional(KeysFace, found));
    }

    private (string Regular, string Bold) Pair(Script script, Lazy<Dictionary<string, string>> found)
    {
        var regular = Optional(script.Regular, found);
        if (regular != null) return (regular, Optional(script.Bold, found) ?? regular);
        var picked = fontConfig.Pick(script.Language, script.Family) ?? throw Missing(script);
        return (picked.Regular, Named(script.Bold) ?? picked.Bold);
    }

    private FontMissingException Missing(Script script) => new(script.Regular.FileName, script.Regular.Variable,
        $"No {script.Name} font found: {script.Regular.FileName} is not in {string.Join(", ", folders)} and fontconfig " +
        $"knows no font for :lang={script.Language}. On Debian or Ubuntu install the package {Package} " +
        $"(sudo apt-get install {Package}), or set {script.Regular.Variable} to the path of the font file to use.");

    private string? Optional(Face face, Lazy<Dictionary<string, string>> found) =>
        Named(face) ?? found.Value.GetValueOrDefault(face.FileName);

    private string? Named(Face face)
    {
        var named = environment(face.Variable);
        if (!string.IsNullOrWhiteSpace(named))
        {
            // A setting that points nowhere is a mistake worth stopping for, not something to paper over.
            if (File.Exists(named)) return Path.GetFullPath(named);
            throw new FontMissingException(named, face.Variable,
                $"{face.Variable} names the font file {named}, which does not exist. " +
                $"Point it at an existing font file, or unset it to use {face.FileName} from the package {Package} " +
                $"(sudo apt-get install {Package}).");
        }
        return null;
    }

    private Dictionary<string, string> Scan()
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var wanted = new[] { SinhalaFace, SinhalaBoldFace, LatinFace, LatinBoldFace, SymbolsFace, KeysFace }.Select(f => f.FileName).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(folder, "NotoSans*", options).Concat(Directory.EnumerateFiles(folder, "DejaVuSansMono*", options)).ToList(); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // Sorted so two copies in one folder tree resolve the same way every run.
            foreach (var file in files.Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                if (wanted.Contains(name)) found.TryAdd(name, file);
            }
        }
        return found;
    }

    private sealed record Face(string FileName, string Variable);

    private sealed record Script(Face Regular, Face Bold, string Language, string Family, string Name);
}
