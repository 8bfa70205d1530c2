using System.Globalization;
using Akuru.Server.Pages;
using Akuru.Server.Storage;
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Akuru.Server.Features.Boards;

/// <summary>The leaderboard pages the game opens in the browser: one level's board, and every level at a glance.</summary>
public static class BoardPages
{
    public const int TopRows = 50;

    public static IEndpointRouteBuilder MapBoards(this IEndpointRouteBuilder app)
    {
        app.MapGet(LeaderboardProtocol.BoardPath, Board);
        app.MapGet(LeaderboardProtocol.AllLevelsBoardPath, AllLevels);
        return app;
    }

    private static async Task<IResult> Board(HttpRequest request, LeaderboardStore store)
    {
        var q = request.Query;
        if (!int.TryParse(q["level"], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || !LeaderboardProtocol.IsKnownLevel(level))
            return new Html().Raw("<header>Akuru leaderboard</header><main><p class=\"note\">There is no such level.</p></main>").Page("Akuru leaderboard", status: 400);

        var me = await Viewer.PlayerAsync(store, q["user_id"], q["fb_token"]);
        var rows = await store.BoardAsync(level, TopRows);
        var mine = me is { } id && rows.All(r => r.PlayerId != id) ? await store.RowOfAsync(level, id) : null;

        var html = new Html().Raw("<header>").Encoded(Viewer.LevelName(level)).Raw("</header><main>");
        html.Raw("<nav>");
        var keep = Keep(q, first: false);
        foreach (var n in Enumerable.Range(1, LeaderboardProtocol.LastLevel).Append(LeaderboardProtocol.FreeModeLevel))
        {
            html.Raw("<a href=\"").Encoded(LevelAddress(n, keep)).Raw(n == level ? "\" class=\"on\">" : "\">")
                .Encoded(n == LeaderboardProtocol.FreeModeLevel ? "Free" : n.ToString(CultureInfo.InvariantCulture)).Raw("</a>");
        }
        html.Raw("<a href=\"").Encoded(LeaderboardProtocol.AllLevelsBoardPath + Keep(q, first: true)).Raw("\">All</a></nav>");

        if (rows.Count == 0) html.Raw("<p class=\"empty\">No scores yet. Be the first!</p>");
        else
        {
            html.Raw("<table><thead><tr><th class=\"n\">#</th><th>Player</th><th class=\"n\">Score</th></tr></thead><tbody>");
            foreach (var row in rows) Row(html, row, row.PlayerId == me);
            if (mine != null) Row(html, mine, true);
            html.Raw("</tbody></table>");
        }
        if (me == null) html.Raw("<p class=\"note\">Sign in from the game to see your own place.</p>");
        return html.Raw("</main>").Page("Akuru leaderboard: " + Viewer.LevelName(level));
    }

    private static void Row(Html html, BoardRow row, bool mine)
    {
        html.Raw(mine ? "<tr class=\"me\">" : "<tr>")
            .Raw("<td class=\"n\">").Encoded(row.Rank.ToString(CultureInfo.InvariantCulture)).Raw("</td>")
            .Raw("<td><span class=\"badge\">").Encoded(Viewer.Initials(row.Name)).Raw("</span><bdi>").Encoded(DisplayName.Clean(row.Name)).Raw("</bdi></td>")
            .Raw("<td class=\"n\">").Encoded(row.Score.ToString(CultureInfo.InvariantCulture)).Raw("</td></tr>");
    }

    private static async Task<IResult> AllLevels(HttpRequest request, LeaderboardStore store)
    {
        var q = request.Query;
        var me = await Viewer.PlayerAsync(store, q["user_id"], q["fb_token"]);
        var tops = (await store.LevelTopsAsync()).ToDictionary(t => t.Level);
        var mine = me is { } id ? (await store.PlayerLevelsAsync(id)).ToDictionary(r => r.Level) : [];

        var html = new Html().Raw("<header>Akuru leaderboards</header><main><table><thead><tr><th>Level</th><th>Best player</th><th class=\"n\">Best</th>");
        if (me != null) html.Raw("<th class=\"n\">You</th><th class=\"n\">Place</th>");
        html.Raw("</tr></thead><tbody>");
        var keep = Keep(q, first: false);
        foreach (var level in Enumerable.Range(1, LeaderboardProtocol.LastLevel).Append(LeaderboardProtocol.FreeModeLevel))
        {
            tops.TryGetValue(level, out var top);
            mine.TryGetValue(level, out var own);
            html.Raw(own != null && own.Rank == 1 ? "<tr class=\"me\">" : "<tr>")
                .Raw("<td><a href=\"").Encoded(LevelAddress(level, keep)).Raw("\">").Encoded(Viewer.LevelName(level)).Raw("</a></td>")
                .Raw("<td><bdi>").Encoded(top == null ? "-" : DisplayName.Clean(top.Name)).Raw("</bdi></td><td class=\"n\">").Encoded(top?.Score.ToString(CultureInfo.InvariantCulture) ?? "-").Raw("</td>");
            if (me != null)
                html.Raw("<td class=\"n\">").Encoded(own?.Score.ToString(CultureInfo.InvariantCulture) ?? "-").Raw("</td><td class=\"n\">")
                    .Encoded(own?.Rank.ToString(CultureInfo.InvariantCulture) ?? "-").Raw("</td>");
            html.Raw("</tr>");
        }
        html.Raw("</tbody></table>");
        if (me == null) html.Raw("<p class=\"note\">Sign in from the game to see your own scores.</p>");
        return html.Raw("</main>").Page("Akuru leaderboards");
    }

    private static string LevelAddress(int level, string keep) =>
        LeaderboardProtocol.BoardPath + "?level=" + level.ToString(CultureInfo.InvariantCulture) + keep;

    /// <summary>The game id and the viewer's id and token, carried on to the next page.</summary>
    private static string Keep(IQueryCollection q, bool first)
    {
        var parts = new List<string> { "game_id=" + LeaderboardProtocol.GameId };
        if (q["user_id"] is { Count: 1 } user && q["fb_token"] is { Count: 1 } token)
        {
            parts.Add("user_id=" + Uri.EscapeDataString(user[0] ?? ""));
            parts.Add("fb_token=" + Uri.EscapeDataString(token[0] ?? ""));
        }
        return (first ? "?" : "&") + string.Join('&', parts);
    }
}
