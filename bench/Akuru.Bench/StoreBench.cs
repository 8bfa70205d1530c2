/*
 * Times the best-score store on real files in a temporary folder, which is deleted even when a
 * round throws. SavingData gets its store and cipher through Configure before the first save, and
 * the score to save travels through the static score.gamescoreExt. All 21 scores are written
 * first; then each round times one load and one save, and the medians are returned.
 */
using System.Diagnostics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Bench;

/// <summary>Reading the 21 stored best scores, and one save (two key derivations and an atomic write to disk).</summary>
internal static class StoreBench
{
    public static (double loadMs, double saveMs) Measure(int rounds)
    {
        var folder = Directory.CreateTempSubdirectory("akuru-bench-store-").FullName;
        try
        {
            var log = new Log();
            var store = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
            SavingData.Configure(store, FrameBench.BenchCipher, log);
            for (var level = 1; level <= 20; level++)
            {
                score.gamescoreExt = new IntExt(level * 100);
                SavingData.SaveHighScore(PreferenceKeys.Level(level));
            }
            SavingData.SaveHighScore(PreferenceKeys.FreeMode);

            var loader = new DecriptData();
            var loads = new double[rounds];
            var saves = new double[rounds];
            var sw = new Stopwatch();
            for (var k = 0; k < rounds; k++)
            {
                sw.Restart();
                loader.Load();
                loads[k] = sw.Elapsed.TotalMilliseconds;
                // Rises each round (5000, 5001, ...) and starts above the 100 set for level 1, so
                // no round repeats a score.
                score.gamescoreExt = new IntExt(5000 + k);
                sw.Restart();
                SavingData.SaveHighScore(PreferenceKeys.Level(1));
                saves[k] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(loads);
            Array.Sort(saves);
            // With 10 rounds this is index 5, the upper of the two middle values.
            return (loads[rounds / 2], saves[rounds / 2]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
