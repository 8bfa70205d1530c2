using System.Text.Json;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;

namespace Akuru.Platform.Online;

/// <summary>How a request to the leaderboard server ended: whether it completed, its status and body, or the transport error.</summary>
public sealed record ServerReply(bool Completed, int Status, string Body, string? Error)
{
    public static ServerReply Failed(string error) => new(false, 0, "", error);
}

/// <summary>
/// The game's requests to the leaderboard server: registration and score upload as url-encoded form posts
/// carrying the three key headers, plus the board and share addresses the game opens in the browser. The
/// payloads use the shared cipher under the store password alone. Completions run on the calling thread's
/// continuation; the game's online classes await these inside their timed routines.
/// </summary>
public sealed class LeaderboardClient
{
    private readonly HttpClient http;
    private readonly LeaderboardSettings settings;

    public LeaderboardClient(HttpClient http, LeaderboardSettings settings)
    {
        ServerAddress.Require(settings.BaseAddress);
        ServerAddress.Require(settings.ShareBaseAddress);
        this.http = http;
        this.settings = settings;
    }

    public Uri RegistrationAddress => ServerAddress.Join(settings.BaseAddress, LeaderboardProtocol.RegistrationPath);
    public Uri ScoreSaveAddress => ServerAddress.Join(settings.BaseAddress, LeaderboardProtocol.ScoreSavePath);

    /// <summary>
    /// Registers a player: fields "name" (first name, a space, last name), "email", "fb_id", in that order, then
    /// "fb_token", the account's own access token, without which the server registers nobody.
    /// </summary>
    public Task<ServerReply> RegisterAsync(string fullName, string email, string socialId, string accessToken, CancellationToken cancel = default) =>
        PostAsync(RegistrationAddress, [new(LeaderboardProtocol.NameField, fullName), new(LeaderboardProtocol.EmailField, email), new(LeaderboardProtocol.SocialIdField, socialId),
            new(LeaderboardProtocol.TokenField, accessToken)], cancel);

    /// <summary>The encrypted upload payload "1_id_level_score." for the texts the game holds.</summary>
    public string ScorePayloadFor(string playerId, string level, string score) =>
        ScoreCipher.Encrypt(ScorePayload.Format(playerId, level, score), settings.Cipher.Password, settings.Cipher.SaltBytes, settings.Cipher.InitVectorBytes);

    /// <summary>Uploads a best score: fields "q" (the encrypted payload) and "fb_token", in that order.</summary>
    public Task<ServerReply> UploadScoreAsync(string encryptedPayload, string accessToken, CancellationToken cancel = default) =>
        PostAsync(ScoreSaveAddress, [new(LeaderboardProtocol.PayloadField, encryptedPayload), new(LeaderboardProtocol.TokenField, accessToken)], cancel);

    /// <summary>
    /// The bests the server holds for this player, by level number; null when the server could not be asked or
    /// would not say (another's token, an old server without the address).
    /// </summary>
    public async Task<IReadOnlyDictionary<int, long>?> PlayerBestsAsync(string playerId, string accessToken, CancellationToken cancel = default)
    {
        var address = ServerAddress.Join(settings.BaseAddress, LeaderboardProtocol.PlayerBestsPath + "?" + LeaderboardProtocol.UserIdQuery + "=" + ServerAddress.Escape(playerId));
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Add(LeaderboardProtocol.ApiKeyHeader, settings.ApiKey);
        request.Headers.Add(LeaderboardProtocol.AuthKeyHeader, settings.AuthKey);
        request.Headers.Add(LeaderboardProtocol.InstallIdHeader, settings.InstallId);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", accessToken);
        try
        {
            using var response = await http.SendAsync(request, cancel);
            if (!response.IsSuccessStatusCode) return null;
            var reply = JsonSerializer.Deserialize(await response.Content.ReadAsStringAsync(cancel), PlayerBestsJson.Default.PlayerBests);
            // A reply without the list is no answer to this question (a server of another version, a proxy's page).
            if (reply?.Bests is not { } listed) return null;
            var bests = new Dictionary<int, long>();
            foreach (var (level, score) in listed)
                if (int.TryParse(level, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)) bests[n] = score;
            return bests;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>A level's board (1 … 20, or 5000 for free mode) for this player: level, game_id, user_id, fb_token in that order.</summary>
    public Uri BoardAddress(string level, string playerId, string accessToken) =>
        ServerAddress.Join(settings.BaseAddress, LeaderboardProtocol.BoardPath + "?level=" + ServerAddress.Escape(level) + "&game_id=" + LeaderboardProtocol.GameId
            + "&user_id=" + ServerAddress.Escape(playerId) + "&fb_token=" + ServerAddress.Escape(accessToken));

    /// <summary>The board of every level for this player.</summary>
    public Uri AllLevelsAddress(string playerId, string accessToken) =>
        ServerAddress.Join(settings.BaseAddress, LeaderboardProtocol.AllLevelsBoardPath + "?game_id=" + LeaderboardProtocol.GameId
            + "&user_id=" + ServerAddress.Escape(playerId) + "&fb_token=" + ServerAddress.Escape(accessToken));

    /// <summary>The level-1 board without player data.</summary>
    public Uri PlainBoardAddress => ServerAddress.Join(settings.BaseAddress, LeaderboardProtocol.BoardPath + "?level=1&game_id=" + LeaderboardProtocol.GameId);

    /// <summary>
    /// The share link of a result: the share page's address and the encrypted payload, percent-encoded so its
    /// "+", "/" and "=" reach the page as they were. Nothing inside the payload is escaped; the page reads a name
    /// holding "&amp;" or "=" as a name.
    /// </summary>
    public Uri ShareLink(SharePayload payload) => ShareLink(EncryptShare(payload));

    public Uri ShareLink(string encryptedPayload) =>
        ServerAddress.Join(settings.ShareBaseAddress, LeaderboardProtocol.SharePath + "?" + LeaderboardProtocol.ShareQuery + "=" + ServerAddress.Escape(encryptedPayload));

    public string EncryptShare(SharePayload payload) =>
        ScoreCipher.Encrypt(payload.Format(), settings.Cipher.Password, settings.Cipher.SaltBytes, settings.Cipher.InitVectorBytes);

    private async Task<ServerReply> PostAsync(Uri address, KeyValuePair<string, string>[] fields, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) };
        request.Headers.Add(LeaderboardProtocol.ApiKeyHeader, settings.ApiKey);
        request.Headers.Add(LeaderboardProtocol.AuthKeyHeader, settings.AuthKey);
        request.Headers.Add(LeaderboardProtocol.InstallIdHeader, settings.InstallId);
        try
        {
            using var response = await http.SendAsync(request, cancel);
            var body = await response.Content.ReadAsStringAsync(cancel);
            return new ServerReply(true, (int)response.StatusCode, body, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The message names what failed, never the fields (the token is one of them).
            return ServerReply.Failed(e.GetType().Name + ": " + e.Message);
        }
    }
}

/// <summary>Reads a registration reply the way the game stores it.</summary>
public static class RegistrationReplies
{
    /// <summary>
    /// The player id to store: the reply's Status.response.user_id when it is a non-empty text, whatever
    /// success and code say. Null for an empty body, text that is not JSON, or a missing or empty user_id:
    /// the stored id then keeps its previous value and the next start registers again.
    /// </summary>
    public static string? UserIdToStore(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            var reply = JsonSerializer.Deserialize<RegistrationReply>(body);
            var id = reply?.Status?.Response?.UserId;
            return string.IsNullOrEmpty(id) ? null : id;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
