using Akuru.Engine;
using Akuru.Shared;

namespace Akuru.Platform;

/// <summary>
/// Settings from appsettings.json files, overridden by environment variables: "Cipher:Salt" is
/// AKURU_CIPHER__SALT. A package's defaults in the system data folders (/usr/share/akuru/appsettings.json) come
/// first, the file beside the program over them, and the player's own ($XDG_CONFIG_HOME/akuru/appsettings.json)
/// over both, setting by setting. Values are never written to the log; a missing or malformed setting is named
/// in the error.
/// </summary>
public sealed class GameSettings
{
    public const string EnvironmentPrefix = "AKURU_";
    private readonly Dictionary<string, string> values;

    private GameSettings(Dictionary<string, string> values) => this.values = values;

    public static GameSettings Load(string? file = null, IReadOnlyDictionary<string, string?>? environment = null, Log? log = null) =>
        Load(file != null ? [file] : DefaultFiles(), environment, log);

    /// <summary>Reads <paramref name="files"/> in order, each over the ones before it, then the environment.</summary>
    public static GameSettings Load(IEnumerable<string> files, IReadOnlyDictionary<string, string?>? environment = null, Log? log = null)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
            Read(file, values, log);
        var env = environment ?? Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value);
        foreach (var (name, value) in env)
        {
            if (value == null || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            values[name[EnvironmentPrefix.Length..].Replace("__", ":")] = value;
        }
        return new GameSettings(values);
    }

    /// <summary>The settings files in the order they are read, each over the ones before it.</summary>
    public static IReadOnlyList<string> DefaultFiles()
    {
        var files = XdgFolders.SystemData.Reverse().Select(d => Path.Combine(d, "appsettings.json"))
            .Append(Path.Combine(AppContext.BaseDirectory, "appsettings.json"))
            .ToList();
        // Without a usable home there is no player's own file; the start-up says so on its own.
        try
        {
            files.Add(Path.Combine(XdgFolders.Config, "appsettings.json"));
        }
        catch (HomeFolderMissingException)
        {
        }
        return files;
    }

    /// <summary>One settings file over what came before; a damaged one keeps what it has before the damage.</summary>
    private static void Read(string file, Dictionary<string, string> values, Log? log)
    {
        var (bytes, problem) = TolerantJson.ReadFile(file);
        if (bytes != null)
        {
            var (root, damage) = TolerantJson.Read(bytes, lenient: true);
            if (root != null) Flatten(root, "", values);
            // What came before the damage stands; the rest can come from the other files and the environment.
            if (damage != null) log?.Warn($"settings file {file} is {damage}; the settings before that are used and the rest left out");
        }
        else if (problem != null)
        {
            log?.Warn($"settings file {file} cannot be read ({problem}); its settings are left out");
        }
    }

    public static GameSettings FromValues(IReadOnlyDictionary<string, string> values) =>
        new(new Dictionary<string, string>(values, StringComparer.OrdinalIgnoreCase));

    private static void Flatten(JsonPart e, string prefix, Dictionary<string, string> into)
    {
        switch (e.Kind)
        {
            case JsonPartKind.Object:
                foreach (var p in e.Members)
                    if (p.Name != null) Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + ":" + p.Name, into);
                break;
            case JsonPartKind.Array:
                var i = 0;
                foreach (var item in e.Items) Flatten(item, prefix + ":" + i++, into);
                break;
            case JsonPartKind.String when e.Text != null:
                into[prefix] = e.Text;
                break;
            case JsonPartKind.Number:
                into[prefix] = e.Number!;
                break;
            case JsonPartKind.True or JsonPartKind.False:
                into[prefix] = e.Kind == JsonPartKind.True ? "true" : "false";
                break;
        }
    }

    public string? Get(string name) => values.TryGetValue(name, out var v) && v.Length > 0 ? v : null;

    public string Require(string name) =>
        Get(name) ?? throw new SettingsException($"the setting \"{name}\" is missing: put it in appsettings.json or set {EnvironmentPrefix}{name.Replace(":", "__").ToUpperInvariant()}");

    public double GetDouble(string name, double fallback) =>
        double.TryParse(Get(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>A yes-or-no setting ("true" or "false", any case); anything else is logged and gives <paramref name="fallback"/>.</summary>
    public bool GetBool(string name, bool fallback, Log? log = null)
    {
        var text = Get(name);
        if (text == null) return fallback;
        if (bool.TryParse(text.Trim(), out var value)) return value;
        log?.Warn($"the setting \"{name}\" must be true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>
    /// The least level the log file keeps: Debug, Info (when unset), Warn or Error. Anything else is logged and
    /// gives Info.
    /// </summary>
    public LogLevel LogLevel(Log? log = null)
    {
        var text = Get("Log:Level");
        if (text == null) return Engine.LogLevel.Info;
        // Names only: the enum would also take "0" or "7".
        if (text.Trim().All(char.IsAsciiLetter) && Enum.TryParse<LogLevel>(text.Trim(), ignoreCase: true, out var level)) return level;
        log?.Warn($"the setting \"Log:Level\" must be Debug, Info, Warn or Error; using Info");
        return Engine.LogLevel.Info;
    }

    /// <summary>Whether the name of a letter is spoken when it is popped or shown in a lesson.</summary>
    public bool SpeakLetters(Log? log = null) => GetBool("Voice:SpeakLetters", true, log);

    /// <summary>The keyboard app's web site, empty when none is set.</summary>
    public string KeyboardSite => Get("Keyboard:Site") ?? "";

    public CipherSettings Cipher
    {
        get
        {
            var c = new CipherSettings(Require("Cipher:Password"), Require("Cipher:Salt"), Require("Cipher:InitVector"));
            try { c.Validate(); }
            catch (ArgumentException e) { throw new SettingsException(e.Message); }
            return c;
        }
    }
}

public sealed class SettingsException(string message) : Exception(message);
