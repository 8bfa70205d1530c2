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
        app.MapPost(LeaderboardProtocol.ScoreSavePath, Save).DisableAntiforgery();
        return app;
    }

    private static async Task<IResult> Save(HttpContext http, GameKeys keys, Forms forms, PayloadCipher cipher, LeaderboardStore store,
        ScoreWriter writer, ServerSettings settings, ILoggerFactory logs)
    {
        var log = logs.CreateLogger("Akuru.Server.Scores");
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
        if (!ScoreBounds.IsPlausible(payload.Level, payload.Score, settings.VideoReward))
        {
            log.LogWarning("Score save for player {PlayerId} refused: {Score} is out of reach in level {Level}", playerId, payload.Score, payload.Level);
            return GameReplies.Refused(422, "the score is out of reach in this level");
        }
        await writer.SaveAsync(playerId, payload.Level, payload.Score, http.RequestAborted);
        return GameReplies.Ok("saved", payload.PlayerId);
    }
}

/// <summary>The payload cipher with its key derived once: every upload and share uses the store password alone.</summary>
public sealed class PayloadCipher(CipherSettings settings)
{
    private readonly byte[] key = ScoreCipher.DeriveKey(settings.Password, settings.SaltBytes);
    private readonly byte[] initVector = settings.InitVectorBytes;

    public string Decrypt(string text) => ScoreCipher.DecryptWithKey(text, key, initVector);

    public string Encrypt(string text) => ScoreCipher.EncryptWithKey(text, key, initVector);
}
