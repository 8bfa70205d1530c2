/*
 * Lays out the all-levels board in headless Chromium at phone width and fails if a score wraps.
 * The test saves scores through the server, fetches the page, adds a measuring script to a copy on
 * disk and reads the script's result from the DOM that Chromium prints.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Tests;

/// <summary>The boards drawn by a real browser as wide as a small phone.</summary>
public sealed class NarrowBoardTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    [SkippableFact]
    public async Task At_390_pixels_the_all_levels_board_keeps_four_and_five_digit_scores_on_one_line()
    {
        Skip.If(!File.Exists("/usr/bin/chromium"), "chromium is not installed (scripts/test-setup installs it)");
        var (id, token) = await server.PlayerAsync("Chandrasekara", "Wickramasinghearachchige");
        foreach (var level in new[] { 1, 2, 3 })
            (await server.UploadAsync(id, level, 2400, token.TokenString)).Status.ShouldBe(200);
        // The server's clock must move on before the free-mode upload, as a score of 12400 needs a
        // game long enough to earn it.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        (await server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 12400, token.TokenString)).Status.ShouldBe(200);
        var page = await server.PageAsync(server.Client.AllLevelsAddress(id, token.TokenString).PathAndQuery);

        // A score broken over lines has more than one box; the page itself runs no script, so the check is added to a copy.
        const string check = "<script>document.body.setAttribute('data-broken', [...document.querySelectorAll('td.n')]" +
            ".filter(td => { const r = document.createRange(); r.selectNodeContents(td); return r.getClientRects().length > 1; })" +
            ".map(td => td.textContent).join(' '));</script>";
        var folder = Directory.CreateTempSubdirectory("akuru-board-").FullName;
        try
        {
            var file = Path.Combine(folder, "board.html");
            // The script goes last in the body, so the score cells exist when it runs.
            await File.WriteAllTextAsync(file, page.Replace("</body>", check + "</body>", StringComparison.Ordinal));
            var start = new ProcessStartInfo("chromium")
            {
                ArgumentList = { "--headless", "--no-sandbox", "--disable-gpu", "--force-device-scale-factor=1",
                    "--window-size=390,1400", "--dump-dom", new Uri(file).AbsoluteUri },
                RedirectStandardOutput = true, RedirectStandardError = true,
            };
            using var chromium = Process.Start(start)!;
            // Both pipes are read while Chromium runs; a full one would block it until the
            // timeout.
            var dom = chromium.StandardOutput.ReadToEndAsync();
            _ = chromium.StandardError.ReadToEndAsync();
            if (!chromium.WaitForExit(60_000)) chromium.Kill(entireProcessTree: true);
            // The attribute is written even when no score wraps. No attribute means the script
            // never ran, an empty one means success, and data-broken="12400" would name a wrapped
            // score.
            var broken = Regex.Match(await dom, "data-broken=\"([^\"]*)\"");
            broken.Success.ShouldBeTrue("chromium laid out no page");
            broken.Groups[1].Value.ShouldBeEmpty("these scores were broken over two lines");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
