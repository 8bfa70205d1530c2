using System.Collections.Frozen;
using System.Globalization;
using System.Resources;
using System.Text;
using System.Text.RegularExpressions;
using Akuru.Engine;
using Microsoft.Extensions.Localization;
using Microsoft.Extensions.Logging.Abstractions;

namespace Akuru.Game.Lang;

/// <summary>
/// The interface's words in English and Sinhala. Entries are keyed by the English text the game draws; a key with
/// placeholders ("Score {0} to pass") is a template that matches a text built from numbers or letters, and its
/// values are translated in turn when they are words themselves. Texts that are data (numbers, Sinhala letters,
/// key legends) are drawn as they are.
/// </summary>
public sealed class GameCatalogue : ITextCatalogue
{
    private readonly IReadOnlyDictionary<string, string> english, sinhala;
    private readonly IReadOnlyList<Template> templates;
    private UiLanguage language;

    public GameCatalogue(UiLanguage language)
    {
        english = Entries("English");
        sinhala = Entries("Sinhala");
        templates = english.Keys.Where(k => k.Contains("{0}", StringComparison.Ordinal))
            .Select(k => new Template(k))
            // The most literal words first, so "Score {0} to pass" wins over a looser template.
            .OrderByDescending(t => t.LiteralLength).ToList();
        this.language = language;
    }

    public int Version { get; private set; }

    public UiLanguage Language
    {
        get => language;
        set
        {
            if (value == language) return;
            language = value;
            Version++;
        }
    }

    public IReadOnlyDictionary<string, string> English => english;
    public IReadOnlyDictionary<string, string> Sinhala => sinhala;

    public string Translate(string text) => Translate(text, language);

    public string Translate(string text, UiLanguage to)
    {
        var table = to == UiLanguage.Sinhala ? sinhala : english;
        if (table.TryGetValue(text, out var exact)) return exact;
        var data = IsData(text);
        if (!data && Parts(text) is { } parts)
            // A label that lists its parts three spaces apart ("ද 0%   ව new") says each part on its own.
            return string.Join(PartGap, parts.Select(p => Translate(p, to)));
        foreach (var template in templates)
        {
            if (template.Match(text) is not { } values) continue;
            // A number with its unit ("2 s") reads like a key legend, yet its unit is a word.
            if (data && !values.All(IsNumber)) continue;
            var args = values.Select(v => (object)Translate(v, to)).ToArray();
            return Fill(table.GetValueOrDefault(template.Key) ?? template.Key, args) ?? text;
        }
        return text;
    }

    /// <summary>True when the text is in the catalogue (as itself or through a template) or is data, not words.</summary>
    public bool Knows(string text) =>
        english.ContainsKey(text) || IsData(text)
        || (Parts(text) is { } parts ? parts.All(Knows) : templates.Any(t => t.Match(text) != null));

    private const string PartGap = "   ";

    // A catalogue entry whose placeholders do not fit its key shows the English rather than stopping the game.
    private static string? Fill(string template, object[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, template, args); }
        catch (FormatException) { return null; }
    }

    private static bool IsNumber(string value) =>
        value.Length > 0 && value.All(c => char.IsAsciiDigit(c) || c is '.' or '%' or '/' or '-' or '+');

    private static string[]? Parts(string text)
    {
        if (!text.Contains(PartGap, StringComparison.Ordinal)) return null;
        var parts = text.Split(PartGap);
        return parts.Length > 1 ? parts : null;
    }

    /// <summary>
    /// Texts that read the same in every language: those with no Latin letter (numbers, Sinhala letters, signs),
    /// key legends ("o", "⇧T", "AltGr w", "ව j", "⇧ Shift"), letters' names ("ka", "kayanna + ælapilla") and web addresses.
    /// </summary>
    public static bool IsData(string text)
    {
        if (!text.Any(char.IsAsciiLetter)) return true;
        if (text.StartsWith("http://", StringComparison.Ordinal) || text.StartsWith("https://", StringComparison.Ordinal))
            return !text.Contains(' ', StringComparison.Ordinal);
        return text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).All(IsDataWord);
    }

    private static bool IsDataWord(string word) =>
        !word.Any(char.IsAsciiLetter) || KeyCap.IsMatch(word) || KeyNames.Contains(word) || LetterNameWords.Contains(word);

    // Keys go by the names printed on them, in English on a Sinhala keyboard too.
    private static readonly FrozenSet<string> KeyNames =
        new[] { "Shift", "space", "SPACE", "Space", "AltGr", "Alt", "Tab", "Enter", "Backspace", "Esc", "F1", "F2", "F11" }.ToFrozenSet(StringComparer.Ordinal);

    // One key as a legend prints it: a character, a shifted one, or the AltGr key itself.
    private static readonly Regex KeyCap = new(@"^(?:⇧?[!-~]|AltGr)$", RegexOptions.CultureInvariant);

    private static readonly FrozenSet<string> LetterNameWords = NamesOfLetters();

    private static FrozenSet<string> NamesOfLetters()
    {
        var names = new List<string>();
        for (var c = 0x0D85; c <= 0x0DF4; c++)
        {
            var glyph = ((char)c).ToString();
            names.Add(Input.LetterNames.Romanised(glyph));
            if (Input.LetterNames.TraditionalName(glyph) is { } name) names.Add(name);
            if (c is < 0x0D9A or > 0x0DC6) continue;
            for (var sign = 0x0DCF; sign <= 0x0DF3; sign++)
                names.Add(Input.LetterNames.Romanised(glyph + (char)sign));
        }
        // Traditional names are several words ("mahāprāṇa kayanna"); each word is a name's.
        return names.SelectMany(n => n.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToFrozenSet(StringComparer.Ordinal);
    }

    private static IReadOnlyDictionary<string, string> Entries(string catalogue)
    {
        var baseName = "Akuru.Game.lang." + catalogue;
        var resources = new ResourceManager(baseName, typeof(GameCatalogue).Assembly);
        var localizer = new ResourceManagerStringLocalizer(resources, typeof(GameCatalogue).Assembly, baseName,
            new ResourceNamesCache(), NullLogger.Instance);
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        // The game runs with invariant globalisation: each catalogue is a neutral resource of its own, never a
        // culture's satellite, so it reads the same under NativeAOT and with no ICU.
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            foreach (var s in localizer.GetAllStrings(includeParentCultures: false)) entries[s.Name] = s.Value;
        }
        finally { CultureInfo.CurrentUICulture = previous; }
        return entries;
    }

    /// <summary>A key with placeholders, as a pattern over drawn texts.</summary>
    private sealed class Template
    {
        private readonly Regex pattern;
        private readonly int[] order;

        public Template(string key)
        {
            Key = key;
            var regex = new StringBuilder("^");
            var indexes = new List<int>();
            var last = 0;
            foreach (Match m in Regex.Matches(key, @"\{(\d)\}"))
            {
                regex.Append(Regex.Escape(key[last..m.Index])).Append("(.+?)");
                indexes.Add(m.Groups[1].Value[0] - '0');
                LiteralLength += m.Index - last;
                last = m.Index + m.Length;
            }
            regex.Append(Regex.Escape(key[last..])).Append('$');
            LiteralLength += key.Length - last;
            pattern = new Regex(regex.ToString(), RegexOptions.Singleline | RegexOptions.CultureInvariant);
            order = indexes.ToArray();
        }

        public string Key { get; }
        public int LiteralLength { get; }

        /// <summary>The placeholder values in the text, by placeholder number, or null when it does not match.</summary>
        public string[]? Match(string text)
        {
            var m = pattern.Match(text);
            if (!m.Success) return null;
            var values = new string[order.Max() + 1];
            for (var k = 0; k < order.Length; k++) values[order[k]] = m.Groups[k + 1].Value;
            return values;
        }
    }
}
