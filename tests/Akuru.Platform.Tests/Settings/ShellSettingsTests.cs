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
        if (written != null) values["Voice:SpeakLetters"] = written;
        var log = new Log();
        GameSettings.FromValues(values).SpeakLetters(log).ShouldBe(speak);
        log.Recent.Any(l => l.Contains("Voice:SpeakLetters")).ShouldBe(logged);
    }

    [Fact]
    public void The_shipped_settings_speak_letters_and_set_no_keyboard_site_and_an_environment_variable_overrides_them()
    {
        var file = ShippedSettingsFile();
        var shipped = GameSettings.Load(file, new Dictionary<string, string?>());
        shipped.SpeakLetters().ShouldBeTrue();
        shipped.KeyboardSite.ShouldBe("");
        var overridden = GameSettings.Load(file, new Dictionary<string, string?> { ["AKURU_KEYBOARD__SITE"] = "https://keys.example.lk", ["AKURU_VOICE__SPEAKLETTERS"] = "false" });
        overridden.KeyboardSite.ShouldBe("https://keys.example.lk");
        overridden.SpeakLetters().ShouldBeFalse();
    }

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

    private static string ShippedSettingsFile()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Akuru.slnx"))) root = Path.GetDirectoryName(root)!;
        return Path.Combine(root, "src", "Akuru.Desktop", "appsettings.json");
    }
}
