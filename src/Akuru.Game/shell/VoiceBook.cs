using Akuru.Engine;
using NAudio.Wave;

namespace Akuru.Game.Shell;

/// <summary>
/// The spoken lines, recorded by the set-up script into the data folder: Siya's welcome and tutorial and the
/// name of every letter. Missing recordings leave the game silent where they would speak, with one log line.
/// </summary>
public sealed class VoiceBook
{
    public const string WelcomeLine = "welcome", TutorialLine = "tutorial";

    public static readonly VoiceBook None = new(new Dictionary<string, AudioClip>(StringComparer.Ordinal));

    private readonly IReadOnlyDictionary<string, AudioClip> lines;

    private VoiceBook(IReadOnlyDictionary<string, AudioClip> lines) => this.lines = lines;

    /// <summary>
    /// The player's own recordings when there are any, else the first system data folder that has some (a
    /// package's), else the player's folder, where the set-up records them.
    /// </summary>
    public static string DefaultFolder
    {
        get
        {
            var own = Path.Combine(XdgFolders.Data, "voice");
            if (HasRecordings(own)) return own;
            foreach (var shared in XdgFolders.SystemData)
                if (HasRecordings(Path.Combine(shared, "voice"))) return Path.Combine(shared, "voice");
            return own;
        }
    }

    private static bool HasRecordings(string folder)
    {
        try { return Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*.wav").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public int Count => lines.Count;
    public AudioClip? Welcome => Line(WelcomeLine);
    public AudioClip? Tutorial => Line(TutorialLine);

    /// <summary>The spoken name of a glyph (a letter, or a letter with its sign).</summary>
    public AudioClip? Letter(string glyph) => Line(LetterLine(glyph));

    public AudioClip? Line(string name) => lines.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>A glyph's file name: its code points in hexadecimal, so any glyph makes a plain ASCII name.</summary>
    public static string LetterLine(string glyph) =>
        "letter-" + string.Join("-", glyph.EnumerateRunes().Select(r => r.Value.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Reads every WAV file of <paramref name="folder"/>; a missing folder or a bad file is logged, never thrown.</summary>
    public static VoiceBook Load(string folder, Log log)
    {
        if (!Directory.Exists(folder))
        {
            log.Info($"no recorded voices in {folder}; the game plays without them (scripts/setup records them)");
            return None;
        }
        var lines = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var bad = new List<string>();
        string[] files;
        try
        {
            files = Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder left by another user (the set-up run with sudo) must not stop every start.
            log.Warn($"the recorded voices in {folder} cannot be listed ({e.Message}); the game plays without them");
            return None;
        }
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                lines[name] = Read(file, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException)
            {
                bad.Add($"{Path.GetFileName(file)} ({e.Message})");
            }
        }
        if (bad.Count > 0) log.Warn($"recorded voices that could not be read and stay silent: {string.Join(", ", bad)}");
        if (lines.Count == 0) log.Info($"no recorded voices in {folder}; the game plays without them (scripts/setup records them)");
        else log.Info($"{lines.Count} recorded voices from {folder}");
        return new VoiceBook(lines);
    }

    private static AudioClip Read(string file, string name)
    {
        using var reader = new WaveFileReader(file);
        var format = reader.WaveFormat;
        if (format.Encoding != WaveFormatEncoding.Pcm || format.BitsPerSample != 16)
            throw new FormatException($"{format.Encoding} {format.BitsPerSample}-bit, not 16-bit PCM");
        if (reader.Length > 16 * 1024 * 1024) throw new FormatException("longer than any spoken line");
        var bytes = new byte[reader.Length];
        var read = reader.Read(bytes, 0, bytes.Length);
        var channels = format.Channels;
        var frames = read / (2 * channels);
        if (frames == 0) throw new FormatException("no sound in it");
        var samples = new short[frames];
        for (var i = 0; i < frames; i++)
        {
            // Mixed down to one channel, as every clip of the game is mono.
            var sum = 0;
            for (var c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, (i * channels + c) * 2);
            samples[i] = (short)(sum / channels);
        }
        return new AudioClip("voice " + name, samples, format.SampleRate);
    }
}
