/*
 * Checks that GameBoot.Guarded, when the boot function throws on the saved preferences, calls it
 * again with an in-memory store, and that nothing done afterwards reaches the disk. The letter
 * progress book is static, so Dispose puts an in-memory one in place for later tests.
 */
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Tests.Progress;

namespace Akuru.Game.Tests.Shell;

[Collection(PlayStateCollection.Name)]
public sealed class StartUpGuardTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-guard-").FullName;

    public void Dispose()
    {
        LetterProgress.Configure(LetterProgressBook.InMemory());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_start_that_fails_on_the_saved_files_starts_again_in_memory_and_leaves_the_files_as_they_are()
    {
        var prefs = Path.Combine(folder, "prefs.json");
        File.WriteAllText(prefs, """{"version":1,"ints":{"music":1},"texts":{"level_01":"best"}}""");
        // Raw bytes are compared, so even a rewrite with the same values in another layout would
        // fail.
        var before = File.ReadAllBytes(prefs);
        var log = new Log();
        var tries = new List<bool>();

        var engine = GameBoot.Guarded(new EngineServices { Seed = 1, Log = log, Preferences = new PreferenceStore(prefs, log) }, services =>
        {
            tries.Add(services.Preferences!.InMemoryOnly);
            // A fault of ours that only the saved files bring out.
            if (!services.Preferences.InMemoryOnly) throw new InvalidOperationException("something in the saved files");
            return GameBoot.Create(services, PlainAssets.Assets(), BestScoreStoreTests.TestCipher);
        });

        tries.ShouldBe([false, true]);
        engine.Prefs.InMemoryOnly.ShouldBeTrue();
        log.Recent.ShouldContain(l => l.Contains("could not start on the saved files") && l.Contains("something in the saved files"));
        // Changes to preferences and letter progress are both saved, as these are the writes that
        // could touch the folder.
        engine.Prefs.SetInt("music", 2);
        engine.Prefs.Save();
        LetterProgress.Book.Edit("ක").AddPop(500);
        LetterProgress.Save();
        File.ReadAllBytes(prefs).ShouldBe(before);
        // No extra file may appear either, such as a progress file or a backup.
        Directory.GetFiles(folder).Select(Path.GetFileName).ShouldBe(["prefs.json"]);
    }
}
