namespace Akuru.EndToEnd.Tests;

[Collection(GameCollection.Name)]
public sealed class CaptureTests(BuiltGame game)
{
    // Body colours of the green, orange, red and yellow balloons (the middle of each body's shading).
    private static readonly (byte R, byte G, byte B)[] BalloonBodies =
        [(0x3F, 0xBF, 0x4F), (0xFF, 0x94, 0x24), (0xEE, 0x3B, 0x3F), (0xFF, 0xD3, 0x3A)];

    [NeedsToolsFact("xvfb-run")]
    public void Four_seconds_of_play_capture_a_full_canvas_with_balloons_on_it()
    {
        using var run = GameRun.OnVirtualDisplay(game, "--scene", "demo", "--capture", "out.png", "--seconds", "4", "--seed", "7");

        run.WaitForExit(TimeSpan.FromSeconds(120)).ShouldBe(0, run.Output);
        var shot = PngReader.Load(Path.Combine(run.Home, "out.png"));

        (shot.Width, shot.Height).ShouldBe((600, 1024));
        shot.DistinctColours().ShouldBeGreaterThan(500, "a drawn scene has gradients and soft edges, not a few flat colours");
        // About one whole balloon body: the sky, clouds and hills have none of these colours.
        var balloonPixels = shot.Pixels().Count(p => BalloonBodies.Any(b => Near(p, b.R, b.G, b.B)));
        balloonPixels.ShouldBeGreaterThan(2500, "no balloon on screen");
        run.Log.ShouldContain("first frame");
    }

    private static bool Near((byte R, byte G, byte B) p, byte r, byte g, byte b) =>
        Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) < 60;
}
