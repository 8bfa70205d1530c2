using System.Globalization;
using System.Security.Cryptography;
using Akuru.Server.Features.Registration;
using Akuru.Server.Hosting;
using Akuru.Server.Security;
using Akuru.Server.Storage;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Features.Scores;

/// <summary>
/// The score upload: an encrypted "1_id_level_score." and the player's access token. Only the owner of the
/// player id may save, only a score the level can give is kept, and only when it beats the stored best.
/// </summary>
public static class ScoreSaveEndpoints
{
    public const int MostPayloadLength = 512;

    public static IEndpointRouteBuilder MapScoreSave(this IEndpointRouteBuilder app)
    {
        app.MapPost(LeaderboardProtocol.ScoreSavePath, Save).DisableAntiforgery().AddEndpointFilter<SaveCounting>();
        return app;
    }

    private static async Task<IResult> Save(HttpContext http, GameKeys keys, Forms forms, PayloadCipher cipher, LeaderboardStore store,
        ScoreWriter writer, ServerSettings settings, ILogger<ScoreSave> log)
    {
        if (!keys.Accept(http.Request.Headers)) return GameReplies.Refused(401, "unknown game keys");
        var form = await forms.ReadAsync(http.Request, http.RequestAborted);
        if (form == null) return GameReplies.Refused(400, "the form is missing, malformed or too large");
        var q = Forms.One(form, LeaderboardProtocol.PayloadField, MostPayloadLength);
        var token = Forms.One(form, LeaderboardProtocol.TokenField, AccessTokens.MaxLength);
        if (string.IsNullOrEmpty(q) || string.IsNullOrEmpty(token)) return GameReplies.Refused(400, "q and fb_token are required");

        string plain;
        try { plain = cipher.Decrypt(q); }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return GameReplies.Refused(400, "the score cannot be read");
        }
        if (!ScorePayload.TryParse(plain, out var payload)) return GameReplies.Refused(400, "the score cannot be read");
        if (!long.TryParse(payload.PlayerId, NumberStyles.None, CultureInfo.InvariantCulture, out var playerId))
            return GameReplies.Refused(400, "the score cannot be read");

        if (!await store.TokenOwnsPlayerAsync(AccessTokens.HashOf(token), playerId))
        {
            log.LogWarning("Score save for player {PlayerId} refused: the token is not a live token of that player", playerId);
            return GameReplies.Refused(403, "the token does not belong to this player");
        }
        var freeMode = payload.Level == LeaderboardProtocol.FreeModeLevel;
        var plausible = freeMode
            ? await FreeModeReachableAsync(store, settings, playerId, AccessTokens.HashOf(token), payload.Score)
            : ScoreBounds.IsPlausible(payload.Level, payload.Score, settings.VideoReward);
        if (!plausible)
        {
            // The game uploads the higher of a game's score and the best it keeps, so a short game after a long one
            // claims the old best again: that changes nothing and is no reason to refuse.
            if (freeMode && payload.Score >= 0 && await store.BestAsync(playerId, payload.Level) >= payload.Score)
                return GameReplies.Ok("saved", payload.PlayerId);
            log.LogWarning("Score save for player {PlayerId} refused: {Score} is out of reach in level {Level}", playerId, payload.Score, payload.Level);
            return GameReplies.Refused(422, freeMode ? "the score is out of reach in the time since the last free-mode save" : "the score is out of reach in this level");
        }
        try
        {
            await writer.SaveAsync(playerId, payload.Level, payload.Score, http.RequestAborted);
        }
        catch (System.Threading.Channels.ChannelClosedException)
        {
            // Shutting down: the saves already queued are written, this one is not taken.
            return GameReplies.Refused(503, "the server is stopping; try again later");
        }
        if (freeMode) await store.FreeModeSavedAsync(playerId, AccessTokens.HashOf(token));
        return GameReplies.Ok("saved", payload.PlayerId);
    }

    /// <summary>Whether a flawless player could have scored this in free mode in the time since its clock started.</summary>
    private static async Task<bool> FreeModeReachableAsync(LeaderboardStore store, ServerSettings settings, long playerId, string tokenHash, int points)
    {
        if (points < 0) return false;
        if (await store.FreeModeClockStartAsync(playerId, tokenHash) is not { } start) return false;
        var seen = Math.Max(0, store.UnixNow - start);
        return points <= FreeModeBound.HighestAfter(seen, settings.FreeModeLongestGameMinutes);
    }
}

/// <summary>The category of the score save's log lines.</summary>
public sealed class ScoreSave;

/// <summary>
/// The payload cipher with its key derived once: every upload and share uses the store password alone. Each
/// thread keeps its own AES object with the key set, as one is not safe to share.
/// </summary>
public sealed class PayloadCipher(CipherSettings settings)
{
    private readonly byte[] key = ScoreCipher.DeriveKey(settings.Password, settings.SaltBytes);
    private readonly byte[] initVector = settings.InitVectorBytes;
    private readonly ThreadLocal<Aes> aes = new(() => { var a = Aes.Create(); a.Key = ScoreCipher.DeriveKey(settings.Password, settings.SaltBytes); return a; });

    /// <summary>Throws <see cref="FormatException"/> for text that is not Base64, <see cref="CryptographicException"/> when the cipher rejects it.</summary>
    public string Decrypt(string text)
    {
        var bytes = Convert.FromBase64String(text.Replace(' ', '+'));
        return System.Text.Encoding.UTF8.GetString(aes.Value!.DecryptCbc(bytes, initVector, PaddingMode.PKCS7)).TrimEnd('\0');
    }

    public string Encrypt(string text) => ScoreCipher.EncryptWithKey(text, key, initVector);
}
