/*
 * Checks the recorded voices: how VoiceBook loads them, when the game speaks them, and whether the
 * recorder's list of lines is complete. Record writes short WAV files under the names VoiceBook
 * gives, Load reads the folder, and ShellServices.Configure hands the book over before a game is
 * built. What was spoken is then read from the names the silent audio device has played.
 * ShellServices is static, so Dispose resets it. The last tests need no game and compare the line
 * list with LetterNames.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Input;
using Akuru.Game.Scenes;
using Akuru.Game.Shell;
using Akuru.Game.Tests.FreeMode;
using NAudio.Wave;

namespace Akuru.Game.Tests.Shell;

[Collection(PlayStateCollection.Name)]
public sealed class VoiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-voice-").FullName;

    public void Dispose()
    {
        ShellServices.Reset();
        Directory.Delete(folder, recursive: true);
    }

    private void Record(string line, int channels = 1, int bits = 16)
    {
        using var writer = new WaveFileWriter(Path.Combine(folder, line + ".wav"), new WaveFormat(22050, bits, channels));
        // 2205 sample frames at 22050 Hz last 0.1 s. In bytes that is 4410 for 16-bit mono, 8820
        // for stereo and 2205 for 8-bit mono.
        var bytes = new byte[2205 * channels * bits / 8];
        // The cast keeps the low byte, so the values wrap (37 * 7 = 259 becomes 3) and the
        // recording is not silent.
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 7);
        writer.Write(bytes, 0, bytes.Length);
    }

    [Fact]
    public void Recorded_lines_are_read_by_name_and_a_glyph_finds_its_line_by_its_code_points()
    {
        Record(VoiceBook.WelcomeLine);
        Record(VoiceBook.LetterLine("ක"));
        Record(VoiceBook.LetterLine("කා"), channels: 2);
        var book = VoiceBook.Load(folder, new Log());
        // The glyph is two code points, the consonant U+0D9A and the vowel sign U+0DCF, each
        // written as four hex digits.
        VoiceBook.LetterLine("කා").ShouldBe("letter-0D9A-0DCF");
        book.Welcome!.SampleRate.ShouldBe(22050);
        book.Welcome.Samples.Length.ShouldBe(2205);
        book.Letter("ක").ShouldNotBeNull();
        // The file was stereo, yet the length is 2205 and not 4410: two channels come out as one.
        book.Letter("කා")!.Samples.Length.ShouldBe(2205);
        // A letter without a recording gives null instead of an exception, so a partly recorded
        // set can be used.
        book.Letter("ග").ShouldBeNull();
        book.Tutorial.ShouldBeNull();
    }

    [Fact]
    public void No_recordings_leave_the_game_silent_with_one_log_line()
    {
        var log = new Log();
        var book = VoiceBook.Load(Path.Combine(folder, "not there"), log);
        book.Count.ShouldBe(0);
        log.Recent.Count(l => l.Contains("no recorded voices")).ShouldBe(1);
    }

    [Fact]
    public void A_damaged_recording_is_skipped_and_named_while_the_others_load()
    {
        Record(VoiceBook.WelcomeLine);
        File.WriteAllText(Path.Combine(folder, "tutorial.wav"), "not a sound");
        // This is a well-formed WAV file, but its 8-bit samples are not accepted, so it is skipped
        // like the text file above.
        Record("letter-0D9C", bits: 8);
        var log = new Log();
        var book = VoiceBook.Load(folder, log);
        book.Welcome.ShouldNotBeNull();
        book.Tutorial.ShouldBeNull();
        book.Line("letter-0D9C").ShouldBeNull();
        // Both names must stand in the same log entry, so the skipped files are reported together.
        log.Recent.ShouldContain(l => l.Contains("tutorial.wav") && l.Contains("letter-0D9C.wav"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_popped_letter_says_its_name_when_the_setting_asks_for_it(bool speak, int said)
    {
        var glyph = LetterSets.GlyphsOf(LetterSets.FullTags())[0];
        Record(VoiceBook.LetterLine(glyph));
        ShellServices.Reset();
        ShellServices.Configure(voices: VoiceBook.Load(folder, new Log()), speakLetters: speak);
        using var game = new FreeModeGame().UntilPlay();
        game.BalloonOf(0);
        game.Type(glyph);
        game.Host.Run(0.3);
        // Voice clips are named "voice " plus the line name, which sets them apart from effects.
        // The pop is expected in both cases, so a silent letter still proves that the balloon was
        // hit.
        game.Audio.Played.Count(p => p == "voice " + VoiceBook.LetterLine(glyph)).ShouldBe(said);
        game.Audio.Played.ShouldContain("pop");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    public void A_popped_combined_letter_says_its_own_name(int level)
    {
        var glyphs = level == 11 ? LetterSets.MhapranaLetters() : LetterSets.PiliAkuru_Easy();
        // Which letter the level brings first is not known here, so the whole set is recorded.
        foreach (var each in glyphs) Record(VoiceBook.LetterLine(each));
        ShellServices.Configure(voices: VoiceBook.Load(folder, new Log()), speakLetters: true);
        using var game = new Tests.Control.LevelOne(level: level);
        game.Host.RunUntil(() => game.AnyController.gamestart, 20);
        game.Host.RunUntil(() => NewLevelsBaseClass.gamelist.Count > 0, 10);
        // The glyph is taken from the first live entry of the static gamelist, which is why the
        // waits above must come first.
        var glyph = NewLevelsBaseClass.GlyphOf(NewLevelsBaseClass.gamelist[0].name);
        game.Field.Insert(glyph);
        game.Host.Run(0.3);
        game.Audio.Played.ShouldContain("voice " + VoiceBook.LetterLine(glyph));
    }

    [Fact]
    public void A_letter_lesson_says_its_letter_once_as_the_name_comes_in()
    {
        var glyph = Akuru.Game.Ads.HouseAdBook.LessonOf(Akuru.Game.Ads.HouseAdBook.Lessons[0])!.Glyph;
        Record(VoiceBook.LetterLine(glyph));
        ShellServices.Configure(voices: VoiceBook.Load(folder, new Log()), speakLetters: true);
        var stage = new Tests.Ads.AdStage(houseAds: true);
        stage.Host.Run(1);
        stage.Listener.Ads.showVideo().ShouldBeTrue();
        var played = (SilentAudioDevice)stage.Engine.Audio.Device;
        // Counts afresh at each call, as the list grows while the stage runs.
        int Said() => played.Played.Count(p => p == "voice " + VoiceBook.LetterLine(glyph));
        // The name is silent two seconds after the video opens and spoken by the third. Five more
        // seconds show that it is not repeated.
        stage.Host.Run(2);
        Said().ShouldBe(0);
        stage.Host.Run(1);
        Said().ShouldBe(1);
        stage.Host.Run(5);
        Said().ShouldBe(1);
    }

    [Fact]
    public void Every_letter_of_the_game_has_a_line_for_the_recorder()
    {
        var recorded = Recorded();
        recorded.Keys.ShouldContain(VoiceBook.WelcomeLine);
        recorded.Keys.ShouldContain(VoiceBook.TutorialLine);
        var missing = LetterSets.AllGlyphs().Distinct().Where(g => !recorded.ContainsKey(VoiceBook.LetterLine(g))).ToList();
        // Balloons and lessons: every glyph the game can show.
        var shown = LetterSets.AllGlyphs().Concat(Akuru.Game.Ads.HouseAdBook.Lessons.Select(l => Akuru.Game.Ads.HouseAdBook.LessonOf(l)!.Glyph)).Distinct().ToList();
        // A glyph is wrong if its line is absent or if its text differs from what LetterNames
        // builds now, so changing a name there also calls for a change in the list.
        var wrong = shown.Where(g => !recorded.TryGetValue(VoiceBook.LetterLine(g), out var said) || said != LetterNames.VoiceLine(g)).ToList();
        // The failure message prints whole tab-separated rows, ready to be put into the list.
        wrong.ShouldBeEmpty("write these lines: \n" + string.Join("\n", wrong.Select(g => $"{VoiceBook.LetterLine(g)}\tsi\t120\t{LetterNames.VoiceLine(g)}")));
    }

    /// <summary>
    /// A plain letter gives its sound and then its name. A combined one adds the name of its vowel
    /// sign after the consonant's, and a sign alone gives its name first and then its sound on ක.
    /// </summary>
    [Theory]
    [InlineData("ද", "ද. දයන්න.")]
    [InlineData("ඛ", "ඛ. මහාප්‍රාණ කයන්න.")]
    [InlineData("ඟ", "ඟ. සඤ්යක ගයන්න.")]
    [InlineData("කා", "කා. කයන්න, ඇලපිල්ල.")]
    [InlineData("නේ", "නේ. දන්තජ නයන්න, දිග කොම්බුව.")]
    [InlineData("ා", "ඇලපිල්ල, කා.")]
    [InlineData("ෛ", "කොම්බු දෙක, කෛ.")]
    public void A_letters_voice_says_its_sound_and_its_traditional_name(string glyph, string said) =>
        Recorded()[VoiceBook.LetterLine(glyph)].ShouldBe(said);

    [Fact]
    public void The_Sinhala_names_read_as_the_Latin_names_the_lessons_write()
    {
        // "al-lakuna" and "gætapilla" are the usual English spellings, not romanisations (ගැටපිල්ල has ṭ).
        string[] spelledAsUsual = ["\u0DCA", "\u0DD8", "\u0DF2"];
        // The range covers U+0D80 to U+0DFF, the Sinhala block; code points without a traditional
        // name drop out.
        var named = Enumerable.Range(0x0D80, 0x80).Select(c => ((char)c).ToString())
            .Where(g => LetterNames.TraditionalName(g) != null && !spelledAsUsual.Contains(g)).ToList();
        // The exact count keeps the loop from passing on an empty or shrunken list. It must be
        // changed when a name is added or removed.
        named.Count.ShouldBe(75);
        foreach (var glyph in named)
            LetterNames.Romanised(LetterNames.SinhalaName(glyph)!).ShouldBe(LetterNames.TraditionalName(glyph), glyph);
    }

    /// <summary>The lines the set-up records, by name: what each says.</summary>
    internal static Dictionary<string, string> Recorded()
    {
        // Climbs from the test's output folder to the folder holding the solution file. If there
        // is none, root becomes null above the top folder and Path.Combine throws, so the loop
        // ends.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Akuru.slnx"))) root = Path.GetDirectoryName(root)!;
        // Blank lines and lines starting with # are skipped. The first tab-separated field is the
        // name and the last is the text, whatever stands between; a name listed twice makes
        // ToDictionary throw.
        return File.ReadAllLines(Path.Combine(root, "scripts", "voice-lines.tsv"))
            .Where(l => l.Length > 0 && l[0] != '#')
            .Select(l => l.Split('\t'))
            .ToDictionary(f => f[0], f => f[^1]);
    }
}
