using Akuru.Engine;

namespace Akuru.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-prefs-").FullName;
    private readonly Log log = new();
    private string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PreferenceStore Open() => new(PrefsPath, log);

    [Fact]
    public void Absent_keys_read_zero_and_empty_and_saved_values_survive_a_restart()
    {
        var store = Open();
        store.GetInt("howplay").ShouldBe(0);
        store.GetString("level_01").ShouldBe("");
        store.SetInt("howplay", 1);
        store.SetString("level_01", "abc+/=");
        store.SetString("name", "නිමල්");
        store.Save();

        var again = Open();
        again.GetInt("howplay").ShouldBe(1);
        again.GetString("level_01").ShouldBe("abc+/=");
        again.GetString("name").ShouldBe("නිමල්");
    }

    [Fact]
    public void Unsaved_values_are_not_on_disk()
    {
        var store = Open();
        store.SetInt("music", 2);
        Open().GetInt("music").ShouldBe(0);
        store.HasUnsavedChanges.ShouldBeTrue();
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("{\"texts\": {\"level_01\": 5}}")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_the_backup_is_used(string broken)
    {
        var store = Open();
        store.SetString("level_01", "old best");
        store.Save();
        store.SetString("level_01", "new best");
        store.Save();
        File.WriteAllText(PrefsPath, broken);

        var again = Open();
        again.GetString("level_01").ShouldBe("old best");
        Directory.GetFiles(folder, "prefs.json.corrupt-*").Length.ShouldBe(1);
        log.Recent.ShouldContain(l => l.Contains("unreadable"));
    }

    [Fact]
    public void With_no_readable_copy_the_store_starts_empty_and_play_goes_on()
    {
        File.WriteAllText(PrefsPath, "{{{{");
        File.WriteAllText(PrefsPath + ".bak", "}}}}");
        var store = Open();
        store.GetString("level_01").ShouldBe("");
        store.SetInt("howplay", 1);
        store.Save();
        Open().GetInt("howplay").ShouldBe(1);
        Directory.GetFiles(folder, "*.corrupt-*").Length.ShouldBe(2);
    }

    [Theory]
    [InlineData("temp written")]
    [InlineData("temp flushed")]
    [InlineData("replaced")]
    public void A_save_stopped_at_any_step_leaves_the_old_or_the_new_content(string step)
    {
        var store = Open();
        store.SetString("level_01", "old");
        store.Save();
        store.SetString("level_01", "old");
        store.Save(); // a backup exists from here on

        store.SetString("level_01", "new");
        store.Checkpoint = at => { if (at == step) throw new SimulatedKill(); };
        Should.Throw<SimulatedKill>(store.Save);

        Open().GetString("level_01").ShouldBeOneOf("old", "new");
    }

    [Fact]
    public void A_kill_between_the_renames_falls_back_to_the_backup()
    {
        var store = Open();
        store.SetString("level_01", "old");
        store.Save();
        store.SetString("level_01", "newer");
        store.Save();
        // What a kill inside the swap can leave: the live file already renamed to the backup, the new one not yet in place.
        File.Move(PrefsPath, PrefsPath + ".bak", overwrite: true);
        Open().GetString("level_01").ShouldBe("newer");
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_values_stay_in_memory()
    {
        var blocked = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocked, "");
        var store = new PreferenceStore(Path.Combine(blocked, "prefs.json"), log);
        store.SetInt("sound", 1);
        store.Save();
        store.Save();
        store.GetInt("sound").ShouldBe(1);
        store.HasUnsavedChanges.ShouldBeTrue();
        log.Recent.Count(l => l.Contains("could not be saved")).ShouldBe(1);
    }

    [Fact]
    public void Values_kept_in_memory_are_written_once_the_folder_can_be_written_again()
    {
        var sub = Path.Combine(folder, "later");
        File.WriteAllText(sub, "");
        var store = new PreferenceStore(Path.Combine(sub, "prefs.json"), log);
        store.SetString("level_01", "best");
        store.Save();
        File.Delete(sub);
        store.Save();
        new PreferenceStore(Path.Combine(sub, "prefs.json"), log).GetString("level_01").ShouldBe("best");
    }

    private sealed class SimulatedKill : Exception;
}
