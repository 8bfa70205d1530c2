/*
 * Serves two HTML pages: the top rows of one level's board, and a table of every level with its
 * best player. Both learn the viewer from the query through Viewer.PlayerAsync, and an
 * unrecognised viewer still gets the page, with a sign-in note. The single-level page is joined
 * from UTF-8 pieces, some made once at type initialization and the rows cached per list, while the
 * all-levels page is built anew on each request. Links pass the query's id and token on through
 * Keep, so the viewer stays known from page to page.
 */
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
        // NumberStyles.None takes digits only, so "-1", " 3" and a repeated level, which joins to
        // "3,4", all get the 400 page. IsKnownLevel must pass before FrameIndex is used, as that
        // does no range check of its own.
        if (!int.TryParse(q["level"], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || !LeaderboardProtocol.IsKnownLevel(level))
            return new Html().Raw("<header>Akuru leaderboard</header><main><p class=\"note\">There is no such level.</p></main>").Page("Akuru leaderboard", status: 400);

        var me = await Viewer.PlayerAsync(store, q["user_id"], q["fb_token"]);
        var rows = await store.BoardAsync(level, TopRows);
        // The extra query runs only for a known viewer outside the top rows; mine stays null when
        // the block already holds their row, so the viewer is not listed twice.
        var mine = me is { } id && IndexOf(rows, id) < 0 ? await store.RowOfAsync(level, id) : null;

        // Everything but the viewer's part is written once: the page's frame per level, the rows per version of
        // the board the store keeps. A page is then a handful of copies, not a document built and encoded anew.
        var frame = Frames[FrameIndex(level)];
        var page = new Utf8Page().Add(frame.Lead);
        // The prebuilt link pieces break off inside the href, so the viewer's parameters go
        // between LinkOpen and LinkClose, passed through Html.Text like the rest of the address.
        var keep = Utf8(Html.Text(Keep(q, first: false)));
        for (var n = 0; n < frame.LinkOpen.Length; n++) page.Add(frame.LinkOpen[n]).Add(keep).Add(frame.LinkClose[n]);
        page.Add(AllOpen).Add(Utf8(Html.Text(LeaderboardProtocol.AllLevelsBoardPath + Keep(q, first: true)))).Add(AllClose);
        if (rows.Count == 0) page.Add(Empty);
        else
        {
            page.Add(TableHead);
            // All rows as one block, each "<tr>" and its cells; the viewer's row is the block with its "<tr>" swapped.
            var block = rendered.GetValue(rows, Block);
            // The swap works on byte offsets: with Starts[at] = 200, bytes 0 to 199 are copied,
            // MyRow goes in, and copying resumes at 204, just past the 4 bytes of OtherRow.
            var at = me is { } viewer ? IndexOf(rows, viewer) : -1;
            if (at < 0) page.Add(block.Bytes);
            else
                page.Add(block.Bytes.AsMemory(0, block.Starts[at])).Add(MyRow)
                    .Add(block.Bytes.AsMemory(block.Starts[at] + OtherRow.Length));
            if (mine != null) page.Add(MyRow).Add(Cells(mine));
            page.Add(TableEnd);
        }
        if (me == null) page.Add(SignInNote);
        return page.Add(frame.Tail);
    }

    /// <summary>The parts of a level's page that are the same for every viewer and every version of its board.</summary>
    private sealed record Frame(byte[] Lead, byte[][] LinkOpen, byte[][] LinkClose, byte[] Tail);

    /// <summary>
    /// Free mode comes last, and FrameIndex and the link arrays depend on that order. Static fields
    /// initialize from top to bottom, so Levels must stay above Frames, and MakeFrame must not read
    /// the byte arrays declared below, which are still null when it runs.
    /// </summary>
    private static readonly int[] Levels = [.. Enumerable.Range(1, LeaderboardProtocol.LastLevel), LeaderboardProtocol.FreeModeLevel];
    private static readonly Frame[] Frames = Levels.Select(MakeFrame).ToArray();

    /// <summary>
    /// Level 1 maps to index 0 and level 3 to index 2; free mode takes the last slot.
    /// </summary>
    private static int FrameIndex(int level) => level == LeaderboardProtocol.FreeModeLevel ? Levels.Length - 1 : level - 1;

    private static Frame MakeFrame(int level)
    {
        // Marks where the per-request content belongs and is then cut out: Lead ends just after
        // "<nav>" and Tail begins at "</main>", so AllClose has to supply the "</nav>".
        const string Body = "\u0001";
        var document = new Html().Raw("<header>").Encoded(Viewer.LevelName(level)).Raw("</header><main><nav>").Raw(Body).Raw("</main>")
            .Document("Akuru leaderboard: " + Viewer.LevelName(level));
        var at = document.IndexOf(Body, StringComparison.Ordinal);
        return new Frame(
            Utf8(document[..at]),
            Levels.Select(n => Utf8("<a href=\"" + Html.Text(LevelAddress(n, "")))).ToArray(),
            Levels.Select(n => Utf8((n == level ? "\" class=\"on\">" : "\">") + (n == LeaderboardProtocol.FreeModeLevel ? "Free" : n.ToString(CultureInfo.InvariantCulture)) + "</a>")).ToArray(),
            Utf8(document[(at + Body.Length)..]));
    }

    private static readonly byte[] AllOpen = Utf8("<a href=\""), AllClose = Utf8("\">All</a></nav>"),
        Empty = Utf8("<p class=\"empty\">No scores yet. Be the first!</p>"),
        TableHead = Utf8("<table><thead><tr><th class=\"n\">#</th><th>Player</th><th class=\"n\">Score</th></tr></thead><tbody>"),
        TableEnd = Utf8("</tbody></table>"), MyRow = Utf8("<tr class=\"me\">"), OtherRow = Utf8("<tr>"),
        SignInNote = Utf8("<p class=\"note\">Sign in from the game to see your own place.</p>");

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Starts[i] is where row i's opening tag begins in Bytes, counted in encoded bytes rather than
    /// characters, since a letter of a name can take several.
    /// </summary>
    private sealed record RowBlock(byte[] Bytes, int[] Starts);

    /// <summary>
    /// Keyed by the list object, not its contents: a new list gets a new block, and an entry can be
    /// collected once its list is unreachable. A list must therefore not change after its first
    /// rendering. Racing requests may both run Block, but only one result is kept.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IReadOnlyList<BoardRow>, RowBlock> rendered = new();

    private static RowBlock Block(IReadOnlyList<BoardRow> rows)
    {
        var bytes = new List<byte>();
        var starts = new int[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            starts[i] = bytes.Count;
            bytes.AddRange(OtherRow);
            bytes.AddRange(Cells(rows[i]));
        }
        return new RowBlock([.. bytes], starts);
    }

    private static int IndexOf(IReadOnlyList<BoardRow> rows, long player)
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].PlayerId == player) return i;
        return -1;
    }

    /// <summary>
    /// Writes the closing "&lt;/tr&gt;" but not the opening tag, so the caller must put OtherRow or
    /// MyRow in front.
    /// </summary>
    private static byte[] Cells(BoardRow row) => Utf8(
        "<td class=\"n\">" + Html.Text(row.Rank.ToString(CultureInfo.InvariantCulture)) + "</td><td><span class=\"badge\">" + Html.Text(Viewer.Initials(row.Name))
        + "</span><bdi>" + Html.Text(DisplayName.Clean(row.Name)) + "</bdi></td><td class=\"n\">" + Html.Text(row.Score.ToString(CultureInfo.InvariantCulture)) + "</td></tr>");

    private static async Task<IResult> AllLevels(HttpRequest request, LeaderboardStore store)
    {
        var q = request.Query;
        var me = await Viewer.PlayerAsync(store, q["user_id"], q["fb_token"]);
        // ToDictionary throws on a repeated key, so this query and PlayerLevelsAsync must each
        // give at most one row per level.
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
            // The highlight here marks levels where the viewer holds first place, while on the
            // board page it marks the viewer's own row at any rank.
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

    /// <summary>
    /// The level already opens the query, so keep must be empty or start with "&amp;", which is
    /// what Keep gives for first: false.
    /// </summary>
    private static string LevelAddress(int level, string keep) =>
        LeaderboardProtocol.BoardPath + "?level=" + level.ToString(CultureInfo.InvariantCulture) + keep;

    /// <summary>The game id and the viewer's id and token, carried on to the next page.</summary>
    private static string Keep(IQueryCollection q, bool first)
    {
        var parts = new List<string> { "game_id=" + LeaderboardProtocol.GameId };
        // The id and token travel only as a pair, each present exactly once; otherwise both are
        // dropped and the next page sees no viewer. Escaping keeps a value from breaking the
        // query: a token "a/b" goes out as "a%2Fb".
        if (q["user_id"] is { Count: 1 } user && q["fb_token"] is { Count: 1 } token)
        {
            parts.Add("user_id=" + Uri.EscapeDataString(user[0] ?? ""));
            parts.Add("fb_token=" + Uri.EscapeDataString(token[0] ?? ""));
        }
        return (first ? "?" : "&") + string.Join('&', parts);
    }
}
