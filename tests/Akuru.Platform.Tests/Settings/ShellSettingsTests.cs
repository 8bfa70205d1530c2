/*
 * Checks how GameSettings turns written text into typed settings, and what it does when the text
 * or the file is wrong. The value tests build settings from a dictionary with FromValues and look
 * for the setting's name in the log. The shipped-file tests load the desktop program's real
 * appsettings.json, found by ShippedSettingsFile, with and without environment overrides. The
 * damage test writes its own file to a temporary folder and deletes it afterwards.
 */
using Akuru.Engine;

namespace Akuru.Platform.Tests.Settings;

public class ShellSettingsTests
{
    [Theory]
    [InlineData(null, true, false)]
    [InlineData("true", true, false)]
    [InlineData("False", false, false)]
    [InlineData(" false ", false, false)]
    [InlineData("nope", true, true)]
    [InlineData("0", true, true)]
    public void Speaking_letters_is_on_unless_set_off_and_a_wrong_value_is_logged(string? written, bool speak, bool logged)
    {
        var values = new Dictionary<string, string>();
        // Null leaves the key out altogether, which is the unset case: the default applies and
        // nothing is logged. "nope" also gives the default, but its key must appear in the log.
        if (written != null) values["Voice:SpeakLetters"] = written;
        var log = new Log();
        GameSettings.FromValues(values).SpeakLetters(log).ShouldBe(speak);
        log.Recent.Any(l => l.Contains("Voice:SpeakLetters")).ShouldBe(logged);
    }

    [Fact]
    public void The_shipped_settings_speak_letters_and_set_no_keyboard_site_and_an_environment_variable_overrides_them()
    {
        var file = ShippedSettingsFile();
        // The environment is handed in as a dictionary, so an empty one shows the file's values
        // with no override.
        var shipped = GameSettings.Load(file, new Dictionary<string, string?>());
        shipped.SpeakLetters().ShouldBeTrue();
        shipped.KeyboardSite.ShouldBe("");
        var overridden = GameSettings.Load(file, new Dictionary<string, string?> { ["AKURU_KEYBOARD__SITE"] = "https://keys.example.lk", ["AKURU_VOICE__SPEAKLETTERS"] = "false" });
        overridden.KeyboardSite.ShouldBe("https://keys.example.lk");
        overridden.SpeakLetters().ShouldBeFalse();
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, but only level names count. .NET's enum parsing
    /// accepts a number such as "0", so that row makes sure a number is refused, logged and
    /// replaced by Info.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, false)]
    [InlineData("Debug", LogLevel.Debug, false)]
    [InlineData(" debug ", LogLevel.Debug, false)]
    [InlineData("WARN", LogLevel.Warn, false)]
    [InlineData("error", LogLevel.Error, false)]
    [InlineData("verbose", LogLevel.Info, true)]
    [InlineData("0", LogLevel.Info, true)]
    public void The_log_keeps_info_and_up_unless_a_level_is_set_and_a_wrong_one_is_logged(string? written, LogLevel level, bool logged)
    {
        var values = new Dictionary<string, string>();
        if (written != null) values["Log:Level"] = written;
        var log = new Log();
        GameSettings.FromValues(values).LogLevel(log).ShouldBe(level);
        log.Recent.Any(l => l.Contains("Log:Level")).ShouldBe(logged);
    }

    [Fact]
    public void The_shipped_settings_log_at_info_and_an_environment_variable_asks_for_debug()
    {
        var file = ShippedSettingsFile();
        GameSettings.Load(file, new Dictionary<string, string?>()).LogLevel().ShouldBe(LogLevel.Info);
        GameSettings.Load(file, new Dictionary<string, string?> { ["AKURU_LOG__LEVEL"] = "Debug" }).LogLevel().ShouldBe(LogLevel.Debug);
    }

    // Each file is read as far as it can be; a folder in the file's place or a file cut short never stops the game.
    [Theory]
    [InlineData("\uFEFF{\"Keyboard\": {\"Site\": \"https://keys.example.lk\"}}", "https://keys.example.lk", false)]
    [InlineData("{\"Keyboard\": {\"Site\": \"https://keys.example.lk\"}, // the rest is cut\n \"Voice\": {\"Speak", "https://keys.example.lk", true)]
    [InlineData("{\"Voice\": {\"SpeakLetters\": \"\\ud800\"}, \"Keyboard\": {\"Site\": \"https://keys.example.lk\",}}", "https://keys.example.lk", false)]
    [InlineData(null, "", true)]
    public void A_damaged_settings_file_keeps_what_is_readable_and_says_so(string? content, string site, bool warned)
    {
        var folder = Directory.CreateTempSubdirectory("akuru-settings-").FullName;
        try
        {
            var file = Path.Combine(folder, "appsettings.json");
            // A folder under the file's name makes the read itself fail, which must end in
            // defaults and a log line, not an exception.
            if (content == null) Directory.CreateDirectory(file);
            else File.WriteAllText(file, content);
            var log = new Log();

            var settings = GameSettings.Load(file, new Dictionary<string, string?>(), log);

            settings.KeyboardSite.ShouldBe(site);
            settings.SpeakLetters().ShouldBeTrue();
            (log.Recent.Count > 0).ShouldBe(warned, string.Join("\n", log.Recent));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string ShippedSettingsFile()
    {
        // Climbs from the test's output folder to the one holding Akuru.slnx. Run outside the
        // source tree, the climb passes the root, GetDirectoryName gives null and Path.Combine
        // throws.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Akuru.slnx"))) root = Path.GetDirectoryName(root)!;
        return Path.Combine(root, "src", "Akuru.Desktop", "appsettings.json");
    }
}
