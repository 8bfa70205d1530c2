using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The reference the window benchmark holds the game against: the least a MonoGame window of the game's size can
// do, with the game's presentation settings. It clears and draws sprites from one texture every frame.
//   --sprites N   draw N sprites a frame (default 1)
//   --frames N    after N timed frames, print the median draw-and-present time and quit
var sprites = 1;
int? frames = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--sprites") sprites = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}
using var game = new Akuru.BareWindow.BareGame(sprites, frames);
game.Run();

namespace Akuru.BareWindow
{
    internal sealed class BareGame : Game
    {
        private const double MinFrameSeconds = 1.0 / 60;
        private readonly GraphicsDeviceManager graphics;
        private readonly int sprites;
        private readonly int? timedFrames;
        private readonly List<double> drawMs = new();
        private readonly Stopwatch frameClock = Stopwatch.StartNew();
        private readonly Stopwatch drawClock = new();
        private SpriteBatch? batch;
        private Texture2D? texture;
        private bool firstFrameLogged;
        private float t;

        public BareGame(int sprites, int? timedFrames)
        {
            this.sprites = sprites;
            this.timedFrames = timedFrames;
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
        }

        protected override void Update(GameTime gameTime)
        {
            t += (float)gameTime.ElapsedGameTime.TotalSeconds;
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            drawClock.Restart();
            GraphicsDevice.Clear(Color.CornflowerBlue);
            batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            var rand = new Random(5);
            for (var k = 0; k < sprites; k++)
            {
                var x = (float)rand.NextDouble() * 560;
                var y = (float)((rand.NextDouble() * 1100 - t * 40) % 1100 + 1100) % 1100 - 80;
                batch.Draw(texture, new Vector2(x, y), Color.White);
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
