/*
 * Checks that PreferenceStore keeps a player's values through restarts, damaged files, interrupted
 * saves and folders that cannot be written. A test writes through one store or puts a file in
 * place by hand, then opens another store on the same path, which stands for the next start of the
 * game. Three kinds of file matter: the live prefs.json, the .bak that a save makes of the file
 * before it, and the .corrupt- copies of files that could not be read in full. The log is shared
 * by the stores of a test, so counting its lines covers all of them together.
 */
using Akuru.Engine;

namespace Akuru.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the log start
    /// empty every time, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-prefs-").FullName;
    private readonly Log log = new();
    private string PrefsPath => Path.Combine(folder, "prefs.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Reads the file afresh, so a value seen through a second store must have come from disk and
    /// not from the first store's memory.
    /// </summary>
    private PreferenceStore Open() => new(PrefsPath, log);

    [Fact]
    public void Absent_keys_read_zero_and_empty_and_saved_values_survive_a_restart()
    {
        var store = Open();
        store.GetInt("howplay").ShouldBe(0);
        store.GetString("level_01").ShouldBe("");
        store.SetInt("howplay", 1);
        // Signs such as + and /, and the text outside ASCII on the next line, must come back
        // exactly, however the file escapes them.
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
        // The second store finds no file and reads 0, which shows that setting a value alone
        // writes nothing.
        Open().GetInt("music").ShouldBe(0);
        store.HasUnsavedChanges.ShouldBeTrue();
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("{\"texts\": \"level_01\"}")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_the_backup_is_used(string broken)
    {
        // The second save turns the file with "old best" into the backup, so that is the value to
        // expect once the live file is ruined. Some of the cases are valid JSON of the wrong
        // shape, such as a list where a section belongs; they count as unreadable as a whole,
        // unlike a single bad entry.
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

    // Each file holds bad entries beside good ones; "ints:a=1" or "texts:a=x" is what must be read back, and the
    // keys listed last must be absent.
    [Theory]
    [InlineData("""{"version":1,"ints":{"music":1,"music":2},"texts":{"level_01":"best"}}""", "ints:music=2 texts:level_01=best", "")]
    [InlineData("""{"ints":{"music":"two","sound":1},"texts":{"level_01":"best"}}""", "ints:sound=1 texts:level_01=best", "music")]
    [InlineData("""{"ints":{"music":null,"sound":1},"texts":{"level_01":"best"}}""", "ints:sound=1 texts:level_01=best", "music")]
    [InlineData("""{"ints":{"music":1.5,"sound":1},"texts":{"level_01":"best"}}""", "ints:sound=1 texts:level_01=best", "music")]
    [InlineData("""{"ints":{"music":2147483648,"low":-2147483649,"top":2147483647},"texts":{"level_01":"best"}}""", "ints:top=2147483647 texts:level_01=best", "music low")]
    [InlineData("""{"ints":{"music":1e400,"on":true,"list":[1],"box":{}},"texts":{"level_01":"best"}}""", "texts:level_01=best", "music on list box")]
    [InlineData("""{"ints":{"howplay":1},"texts":{"level_01":5,"level_02":null,"level_03":"best","level_04":false}}""", "ints:howplay=1 texts:level_03=best", "level_01 level_02 level_04")]
    [InlineData("""{"ints":{"music":1,"music":"loud"},"texts":{"level_01":"old","level_01":"new"}}""", "ints:music=1 texts:level_01=new", "")]
    [InlineData("""{"ints":{"level_01":7},"texts":{"level_01":"best"}}""", "texts:level_01=best", "")]
    [InlineData("""{"ints":{"sound":1},"ints":{"music":2},"texts":{"level_01":"best"}}""", "ints:sound=1 ints:music=2 texts:level_01=best", "")]
    [InlineData("""{"ints":{"music":2},"texts":{"name":"Sam\ud800","level_01":"best","fbname":"\udc00"}}""", "ints:music=2 texts:level_01=best", "name fbname")]
    public void A_file_with_bad_entries_keeps_every_readable_one_and_a_copy_of_the_original(string file, string kept, string dropped)
    {
        // There is no backup here, so a dropped key stays absent. Among readable values for a
        // repeated key the last wins, so music 1 then 2 gives 2, while 1 then "loud" keeps 1. A
        // key present in both sections is kept as text, and a repeated section is merged. Whole
        // numbers must fit an int: 2147483647 stays and 2147483648 goes.
        File.WriteAllText(PrefsPath, file);

        var store = Open();

        foreach (var entry in kept.Split(' '))
        {
            // Splits an entry at its first colon and first equals sign: "ints:music=2" gives the
            // section "ints", the key "music" and the value "2". Entries are separated by blanks,
            // so a value in these rows cannot contain one.
            var (section, key, value) = (entry[..entry.IndexOf(':')], entry[(entry.IndexOf(':') + 1)..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
            if (section == "ints") store.GetInt(key).ShouldBe(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), key);
            else store.GetString(key).ShouldBe(value, key);
        }
        // Without RemoveEmptyEntries an empty list would yield one empty key and look for a log
        // line about it.
        foreach (var key in dropped.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            store.HasKey(key).ShouldBeFalse(key);
            log.Recent.ShouldContain(l => l.Contains($"dropped \"{key}\""), key);
        }
        var copies = Directory.GetFiles(folder, "prefs.json.corrupt-*");
        // Holds for the rows that drop no key too: a repeated key alone is reason enough to keep
        // the original.
        copies.Length.ShouldBe(1);
        File.ReadAllText(copies[0]).ShouldBe(file);

        // The cleaned file is what the next start reads: nothing more to drop, no second copy.
        var warnings = log.Recent.Count;
        var again = Open();
        log.Recent.Count.ShouldBe(warnings, string.Join("\n", log.Recent));
        Directory.GetFiles(folder, "prefs.json.corrupt-*").Length.ShouldBe(1);
        foreach (var entry in kept.Split(' '))
        {
            var key = entry[(entry.IndexOf(':') + 1)..entry.IndexOf('=')];
            again.HasKey(key).ShouldBeTrue(key);
        }
    }

    [Fact]
    public void A_file_that_begins_with_a_byte_order_mark_is_read_whole_and_left_as_it_is()
    {
        var text = """{"version":1,"ints":{"music":1},"texts":{"level_01":"best","name":"නිමල්"}}""";
        // Written as bytes because File.WriteAllText adds no byte order mark by default. The mark
        // is no damage, so there must be neither a copy nor a log line.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)]);

        var store = Open();

        (store.GetInt("music"), store.GetString("level_01"), store.GetString("name")).ShouldBe((1, "best", "නිමල්"));
        Directory.GetFiles(folder, "prefs.json.corrupt-*").ShouldBeEmpty();
        log.Recent.ShouldBeEmpty();
    }

    [Fact]
    public void A_key_that_is_not_valid_text_is_dropped_alone_and_the_original_kept()
    {
        var original = """{"ints":{"\ud800sound":1,"music":2},"texts":{"level_01":"best"}}""";
        File.WriteAllText(PrefsPath, original);

        var store = Open();

        (store.GetInt("music"), store.GetString("level_01")).ShouldBe((2, "best"));
        log.Recent.Single().ShouldContain("dropped a key that is not valid text");
        Directory.GetFiles(folder, "prefs.json.corrupt-*").Select(File.ReadAllText).ShouldBe([original]);
    }

    [Fact]
    public void A_best_score_dropped_from_the_file_is_taken_from_the_backup()
    {
        var store = Open();
        store.SetString("level_01", "older best");
        store.SetString("level_02", "second");
        store.SetInt("music", 1);
        store.Save();
        store.Save(); // the backup now holds it all
        // Against the backup, level_01 and music are unusable here and must be filled in from it,
        // while level_02 is readable and newer, so the file's own value has to win.
        File.WriteAllText(PrefsPath, """{"ints":{"music":"two"},"texts":{"level_01":null,"level_02":"second, newer"}}""");

        var again = Open();

        again.GetString("level_01").ShouldBe("older best");
        again.GetString("level_02").ShouldBe("second, newer");
        again.GetInt("music").ShouldBe(1);
        log.Recent.ShouldContain(l => l.Contains("taken from the backup") && l.Contains("\"level_01\""));
        // The repaired file replaced the damaged one without making it the backup.
        new PreferenceStore(PrefsPath + ".bak", log).GetString("level_02").ShouldBe("second");
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_said_once_and_play_goes_on_until_it_is_gone()
    {
        // A folder of that name can be neither read nor replaced as a file. Opening and both saves
        // run into it, yet together they may log it only once.
        Directory.CreateDirectory(PrefsPath);

        var store = Open();
        store.SetString("level_01", "best");
        store.Save();
        store.Save();

        store.GetString("level_01").ShouldBe("best");
        log.Recent.Count(l => l.Contains(PrefsPath)).ShouldBe(1, string.Join("\n", log.Recent));
        log.Recent.Single(l => l.Contains(PrefsPath)).ShouldContain("is a folder");

        Directory.Delete(PrefsPath);
        // Nothing was set since the failed saves, so this one must still know that the values are
        // unwritten.
        store.Save();
        Open().GetString("level_01").ShouldBe("best");
    }

    [Fact]
    public void With_no_readable_copy_the_store_starts_empty_and_play_goes_on()
    {
        // Both files are broken, so both are set aside, which accounts for the two copies counted
        // at the end.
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
        // Saving "old" twice puts it in the live file and in the backup. Whichever of them the
        // next start has to use, the answer can then only be "old" or "new".
        store.SetString("level_01", "old");
        store.Save(); // a backup exists from here on

        store.SetString("level_01", "new");
        // The store calls Checkpoint with the name of the step it has reached. Expecting the
        // exception also proves that the step really occurs and that Save does not swallow it.
        store.Checkpoint = at => { if (at == step) throw new SimulatedKill(); };
        Should.Throw<SimulatedKill>(store.Save);

        Open().GetString("level_01").ShouldBeOneOf("old", "new");
    }

    [Fact]
    public void A_kill_between_the_renames_falls_back_to_the_backup()
    {
        // After two saves the backup holds "old" and the live file "newer". The move below
        // overwrites the backup and leaves no live file, so "newer" can come only from the .bak.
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
        // A file stands where the folder should be, so creating anything beneath it fails without
        // any need to change access rights.
        var blocked = Path.Combine(folder, "file-not-folder");
        File.WriteAllText(blocked, "");
        var store = new PreferenceStore(Path.Combine(blocked, "prefs.json"), log);
        store.SetInt("sound", 1);
        store.Save();
        store.Save();
        store.GetInt("sound").ShouldBe(1);
        // A failed save must not clear this flag, or a later save would take the values for
        // written.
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
        // With the blocking file gone nothing exists at that path, so the next save has to create
        // the folder itself before it writes.
        File.Delete(sub);
        store.Save();
        new PreferenceStore(Path.Combine(sub, "prefs.json"), log).GetString("level_01").ShouldBe("best");
    }

    /// <summary>
    /// A type of its own, so that Should.Throw cannot be satisfied by a real input or output error
    /// during the save.
    /// </summary>
    private sealed class SimulatedKill : Exception;
}
