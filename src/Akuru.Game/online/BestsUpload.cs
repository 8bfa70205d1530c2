using System.Collections;
using System.Globalization;
using Akuru.Game.Progress;
using Akuru.Platform.Online;
using Akuru.Shared.Leaderboard;

namespace Akuru.Game.Online;

/// <summary>
/// Sends the server the bests this machine keeps and the server does not hold yet: scores earned before the
/// player signed in, or while the server was out of reach. Runs once the player's id is known, at sign-in and
/// at start while signed in.
/// </summary>
public static class BestsUpload
{
    /// <summary>
    /// The levels whose kept best beats the server's and lies within what the server believes a level can give.
    /// Free mode is left out: the server bounds its score by the time since the sign-in, which a game played
    /// before it cannot show; the next free-mode game sends the kept best with its own.
    /// </summary>
    public static IReadOnlyList<(int Level, int Score)> Missing(Func<int, int> kept, IReadOnlyDictionary<int, long> held) =>
        Enumerable.Range(1, LeaderboardProtocol.LastLevel)
            .Select(level => (Level: level, Score: kept(level)))
            .Where(b => b.Score > 0 && b.Score > held.GetValueOrDefault(b.Level) && ScoreBounds.IsPlausible(b.Level, b.Score, ScoreBounds.DefaultVideoReward))
            .ToList();

    /// <summary>Asks the server for the player's bests and uploads the missing ones, one after another.</summary>
    public static IEnumerator SendMissing()
    {
        if (OnlineServices.TokenText is not { } token || OnlineServices.Leaderboard is not { } server || OnlineServices.Game is not { } game) yield break;
        var id = game.Prefs.GetString(PreferenceKeys.PlayerId);
        if (id.Length == 0 || OnlineServices.BestsSentFor == token + " " + id) yield break;
        var asked = server.PlayerBestsAsync(id, token);
        while (!asked.IsCompleted) yield return null;
        if (!asked.IsCompletedSuccessfully || asked.Result is not { } held)
        {
            game.Log.Info("serverfail the server's best scores could not be read");
            yield break;
        }
        foreach (var (level, score) in Missing(level => DecriptData.Level(level), held))
        {
            var sent = server.UploadScoreAsync(server.ScorePayloadFor(id, level.ToString(CultureInfo.InvariantCulture), score.ToString(CultureInfo.InvariantCulture)), token);
            while (!sent.IsCompleted) yield return null;
            var reply = sent.IsCompletedSuccessfully ? sent.Result : ServerReply.Failed(sent.Exception?.GetBaseException().GetType().Name ?? "cancelled");
            if (!reply.Completed || reply.Status != 200)
            {
                // Tried again at the next start or sign-in.
                game.Log.Info("serverfail best of level " + level.ToString(CultureInfo.InvariantCulture) + " " + (reply.Error ?? reply.Status.ToString(CultureInfo.InvariantCulture)));
                yield break;
            }
            game.Log.Info("best of level " + level.ToString(CultureInfo.InvariantCulture) + " sent");
        }
        OnlineServices.BestsSentFor = token + " " + id;
    }
}
