/*
 * Loads small JSON files from a temporary folder through GameSettings.Load and reads single
 * settings back, so that each value shows which layer won. The second test fixes the end of the
 * default file list, where a later place means a stronger say.
 */
using Akuru.Engine;

namespace Akuru.Platform.Tests.Settings;

/// <summary>A package's defaults, the program's file and the player's own, read over one another.</summary>
public class SettingsLayersTests
{
    [Fact]
    public void Each_file_overrides_the_ones_before_it_setting_by_setting_and_the_environment_overrides_them_all()
    {
        var folder = Directory.CreateTempSubdirectory("akuru-settings-").FullName;
        try
        {
            var system = Write(folder, "system.json", """{ "Keyboard": { "Site": "https://system.example" }, "Log": { "Level": "Warn" }, "Voice": { "SpeakLetters": false } }""");
            // Cut off after the level's value, so neither object is closed. The load has to name
            // this file in the log and still go on to the player's file.
            var broken = Write(folder, "broken.json", """{ "Log": { "Level": "Error" """);
            var player = Write(folder, "player.json", """{ "Log": { "Level": "Debug" } }""");
            var log = new Log();

            // List order is precedence: Log:Level is Warn in the system's file and ends as Debug
            // from the player's. absent.json is never written, so a missing file must not stop the
            // load.
            var settings = GameSettings.Load([system, broken, Path.Combine(folder, "absent.json"), player],
                new Dictionary<string, string?> { ["AKURU_VOICE__SPEAKLETTERS"] = "true" }, log);

            settings.KeyboardSite.ShouldBe("https://system.example"); // only the system's file names it
            settings.LogLevel().ShouldBe(LogLevel.Debug);             // the player's own wins
            settings.SpeakLetters().ShouldBeTrue();                   // the environment over every file
            log.Recent.ShouldContain(l => l.Contains("broken.json") && l.Contains("left out"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_files_are_read_from_the_system_s_folders_through_the_program_s_to_the_player_s()
    {
        var files = GameSettings.DefaultFiles();
        files[^1].ShouldBe(Path.Combine(XdgFolders.Config, "appsettings.json"));
        files[^2].ShouldBe(Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
    }

    private static string Write(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
