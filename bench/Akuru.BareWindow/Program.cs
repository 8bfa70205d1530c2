using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The references the window benchmark holds the game against: the least a MonoGame window of the game's size can
// do, with the game's presentation settings, and two fair ones that fill what the game's screens fill.
//   --sprites N    draw N sprites a frame (default 1)
//   --backdrop     first draw one opaque picture over the whole window, as a screen's sky
//   --balloons     each sprite is a balloon as the game shows it: body, string, letter and glint, four quads
//                  from one texture at their shown sizes
//   --frames N     after N timed frames, print the median frame time (Update to after present) and quit
// A key press flips the clear colour, so the time from a key to a changed picture can be read off the window.
var sprites = 1;
int? frames = null;
var backdrop = args.Contains("--backdrop");
var balloons = args.Contains("--balloons");
for (var i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--sprites") sprites = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}
using var game = new Akuru.BareWindow.BareGame(sprites, frames, backdrop, balloons);
game.Run();

namespace Akuru.BareWindow
{
    internal sealed class BareGame : Game
    {
        private const double MinFrameSeconds = 1.0 / 60;
        private readonly GraphicsDeviceManager graphics;
        private readonly int sprites;
        private readonly int? timedFrames;
        private readonly bool backdrop, balloons;
        private Texture2D? sky, parts;
        // Where a balloon's four pieces lie on the parts texture, and their shown sizes: body, string, letter, glint.
        private static readonly Rectangle[] Pieces = [new(0, 0, 113, 133), new(120, 0, 12, 128), new(140, 0, 64, 64), new(140, 70, 40, 40)];
        private static readonly Vector2[] PieceAt = [new(0, 0), new(50, 128), new(24, 30), new(64, 20)];
        private readonly List<double> drawMs = new();
        private readonly Stopwatch frameClock = Stopwatch.StartNew();
        private readonly Stopwatch drawClock = new();
        private SpriteBatch? batch;
        private Texture2D? texture;
        private bool firstFrameLogged;
        private bool keyDown, flipped;
        private float t;

        public BareGame(int sprites, int? timedFrames, bool backdrop, bool balloons)
        {
            this.sprites = sprites;
            this.timedFrames = timedFrames;
            this.backdrop = backdrop;
            this.balloons = balloons;
            // The same presentation as the game's window.
            graphics = new GraphicsDeviceManager(this)
            {
                SynchronizeWithVerticalRetrace = true,
                HardwareModeSwitch = false,
                PreferredBackBufferFormat = SurfaceFormat.Color,
                PreferredBackBufferWidth = 600,
                PreferredBackBufferHeight = 1024,
            };
            IsFixedTimeStep = false;
            Window.Title = "bare";
        }

        protected override void LoadContent()
        {
            batch = new SpriteBatch(GraphicsDevice);
            // A soft round picture about a balloon's size.
            const int size = 96;
            var pixels = new Color[size * size];
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var d = Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) / (size / 2f);
                    pixels[y * size + x] = d < 1 ? new Color(240, 80, 60) * (1 - d * d * 0.3f) : Color.Transparent;
                }
            texture = new Texture2D(GraphicsDevice, size, size);
            texture.SetData(pixels);
            // A vertical gradient, opaque, the window's size.
            var skyPixels = new Color[600 * 1024];
            for (var y = 0; y < 1024; y++)
                for (var x = 0; x < 600; x++)
                    skyPixels[y * 600 + x] = Color.Lerp(new Color(70, 140, 230), new Color(200, 230, 250), y / 1024f);
            sky = new Texture2D(GraphicsDevice, 600, 1024);
            sky.SetData(skyPixels);
            var partPixels = new Color[256 * 256];
            foreach (var piece in Pieces)
                for (var y = piece.Top; y < piece.Bottom; y++)
                    for (var x = piece.Left; x < piece.Right; x++)
                        partPixels[y * 256 + x] = new Color(230, 90, 70) * 0.9f;
            parts = new Texture2D(GraphicsDevice, 256, 256);
            parts.SetData(partPixels);
        }

        protected override void Update(GameTime gameTime)
        {
            // A frame is timed from the start of Update to after present, as the game's are.
            drawClock.Restart();
            t += (float)gameTime.ElapsedGameTime.TotalSeconds;
            var down = Microsoft.Xna.Framework.Input.Keyboard.GetState().GetPressedKeyCount() > 0;
            if (down && !keyDown) flipped = !flipped;
            keyDown = down;
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(flipped ? Color.DarkSlateBlue : Color.CornflowerBlue);
            if (backdrop)
            {
                batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
                batch.Draw(sky, Vector2.Zero, Color.White);
                batch.End();
            }
            batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            var rand = new Random(5);
            for (var k = 0; k < sprites; k++)
            {
                var x = (float)rand.NextDouble() * 560;
                var y = (float)((rand.NextDouble() * 1100 - t * 40) % 1100 + 1100) % 1100 - 80;
                if (!balloons)
                {
                    batch.Draw(texture, new Vector2(x, y), Color.White);
                    continue;
                }
                for (var p = 0; p < Pieces.Length; p++) batch.Draw(parts, new Vector2(x, y) + PieceAt[p], Pieces[p], Color.White);
            }
            batch.End();
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            if (drawClock.IsRunning)
            {
                drawMs.Add(drawClock.Elapsed.TotalMilliseconds);
                drawClock.Reset();
            }
            if (!firstFrameLogged)
            {
                firstFrameLogged = true;
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.WriteLine($"first frame {sinceStart.TotalMilliseconds:0} ms after start");
            }
            if (timedFrames is { } n && drawMs.Count >= n + 30)
            {
                // The first frames warm up the driver; they are left out.
                var timed = drawMs.Skip(30).Order().ToList();
                Console.WriteLine($"frame draw ms median {timed[timed.Count / 2]:0.000}");
                Exit();
            }
            // As the game does: where vsync does not hold the loop, the rest of a short frame is slept.
            var spare = MinFrameSeconds - frameClock.Elapsed.TotalSeconds;
            if (spare > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(spare));
            frameClock.Restart();
        }
    }
}
