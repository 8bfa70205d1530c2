using System.Diagnostics;
using Akuru.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework.Input;

namespace Akuru.Desktop;

/// <summary>
/// The MonoGame host. It only turns MonoGame's frames, window and input into engine calls and draws what the
/// engine lists; the game itself lives in the engine.
/// </summary>
public sealed class AkuruGame : Microsoft.Xna.Framework.Game
{
    private readonly GameEngine engine;
    private readonly LaunchOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly DrawList frame = new();
    private readonly RepaintCheck repaint = new();
    private WindowEvents? windowEvents;
    private InputAdapter? input;
    private MonoGameRenderer? renderer;
    private Letterbox box;
    private Point windowedSize;
    private double playedSeconds;
    private bool firstFrameLogged;
    private readonly Stopwatch frameClock = Stopwatch.StartNew();
    private const double MinFrameSeconds = 1.0 / 60;
    // Once the picture has stood still for half a second the loop wakes twenty times a second: a key still
    // answers within a few frames, and a menu left open costs next to nothing.
    private const double StillFrameSeconds = 1.0 / 20;
    private const int StillAfterFrames = 30;
    private int stillFrames;

    public AkuruGame(GameEngine engine, LaunchOptions options)
    {
        this.engine = engine;
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            PreferredBackBufferFormat = SurfaceFormat.Color,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Akuru";
        Window.AllowUserResizing = true;
        Activated += (_, _) =>
        {
            repaint.Invalidate();
            engine.SetApplicationFocus(true);
        };
        Deactivated += (_, _) =>
        {
            repaint.Invalidate();
            input?.ReleaseAll();
            engine.SetApplicationFocus(false);
        };
        Window.ClientSizeChanged += (_, _) => repaint.Invalidate();
    }

    /// <summary>Told how long each presented frame took to draw and present; the window benchmark times frames with it.</summary>
    public Action<TimeSpan>? FramePresented { get; set; }

    private readonly Stopwatch drawClock = new();

    private readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done once the first frame is on screen.</summary>
    public Task FirstFrameShown => firstFrame.Task;

    /// <summary>The first scene's loading, waited for before the first frame; a failure in it ends the run.</summary>
    public Task? Opening { get; init; }

    /// <summary>Run on the game's thread once <see cref="Opening"/> is done.</summary>
    public Action? Opened { get; set; }

    private bool opened;

    /// <summary>Set when a capture could not be written; the process then exits non-zero.</summary>
    public string? CaptureError { get; private set; }

    protected override void Initialize()
    {
        windowedSize = InitialWindowSize();
        graphics.PreferredBackBufferWidth = windowedSize.X;
        graphics.PreferredBackBufferHeight = windowedSize.Y;
        graphics.ApplyChanges();
        WindowIcon.Set(Window.Handle, engine.TextRasterizer, engine.Log);

        input = new InputAdapter(Window, engine.Input) { HostKey = HostKey, Presses = new MouseButtonWatch(engine.Log) };
        windowEvents = new WindowEvents(engine.Log);
        base.Initialize();
    }

    protected override void LoadContent() => renderer = new MonoGameRenderer(GraphicsDevice);

    /// <summary>The canvas at full size when it fits, else shrunk to 90% of the display's height.</summary>
    private Point InitialWindowSize()
    {
        var screen = engine.Screen;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var scale = Math.Min(1f, 0.9f * display.Height / screen.height);
        scale = Math.Min(scale, 0.95f * display.Width / screen.width);
        if (scale <= 0) scale = 1;
        return new Point(Math.Max(1, (int)(screen.width * scale)), Math.Max(1, (int)(screen.height * scale)));
    }

    private bool HostKey(Xna.Keys key)
    {
        if (key != Xna.Keys.F11) return false;
        ToggleFullScreen();
        return true;
    }

    private enum Screen { Windowed, FullScreen, Covering }

    private Screen screenMode;
    private Point windowedPosition;

    /// <summary>
    /// F11. Full screen is the window manager's job; with none (a bare X server) the window would keep its size
    /// and show the full-screen frame as a strip, so the game then covers the display with a borderless window.
    /// </summary>
    private void ToggleFullScreen()
    {
        if (screenMode == Screen.Windowed)
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            windowedPosition = Window.Position;
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            screenMode = WindowManager.Runs() ? Screen.FullScreen : Screen.Covering;
            if (screenMode == Screen.Covering)
            {
                Window.IsBorderless = true;
                Window.Position = Point.Zero;
            }
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
            graphics.IsFullScreen = screenMode == Screen.FullScreen;
            graphics.ApplyChanges();
            repaint.Invalidate();
            return;
        }
        if (screenMode == Screen.Covering) Window.IsBorderless = false;
        graphics.IsFullScreen = false;
        graphics.PreferredBackBufferWidth = windowedSize.X;
        graphics.PreferredBackBufferHeight = windowedSize.Y;
        graphics.ApplyChanges();
        Window.Position = windowedPosition;
        screenMode = Screen.Windowed;
        repaint.Invalidate();
    }

    protected override void Update(GameTime gameTime)
    {
        if (!opened)
        {
            opened = true;
            Opening?.GetAwaiter().GetResult();
            Opened?.Invoke();
        }
        var pp = GraphicsDevice.PresentationParameters;
        box = Letterbox.Fit(engine.Screen.width, engine.Screen.height, pp.BackBufferWidth, pp.BackBufferHeight);
        input!.PollMouse(box, IsActive);

        var seconds = gameTime.ElapsedGameTime.TotalSeconds;
        engine.Step(seconds);
        playedSeconds += seconds;

        if (engine.Application.QuitRequested) Exit();
        base.Update(gameTime);

        // Input is read every frame; the picture is drawn and presented only when it would differ from the last.
        if (engine.SceneArrived)
        {
            SkipFrame();
            return;
        }
        engine.BuildDrawList(frame);
        if (windowEvents?.TakePictureLost() == true || windowEvents?.Watching != true) repaint.Invalidate();
        if (!repaint.NeedsDrawing(frame) && !CaptureDue) SkipFrame();
        else stillFrames = 0;
    }

    private bool CaptureDue => options.CapturePath != null && playedSeconds >= options.CaptureSeconds;

    private void SkipFrame()
    {
        SuppressDraw();
        stillFrames++;
        SleepOutShortFrame();
    }

    protected override void Draw(GameTime gameTime)
    {
        drawClock.Restart();
        if (CaptureDue)
        {
            Capture(options.CapturePath!);
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        box = Letterbox.Fit(frame.CanvasWidth, frame.CanvasHeight, pp.BackBufferWidth, pp.BackBufferHeight);
        renderer!.Transform = Matrix.CreateScale(box.Scale, box.Scale, 1f) * Matrix.CreateTranslation(box.X, box.Y, 0f);
        renderer.Clip = new Rectangle(box.X, box.Y, box.Width, box.Height);
        renderer.Present(frame, repaint.Whole, repaint.Damage, repaint.UnchangedHead);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        FramePresented?.Invoke(drawClock.Elapsed);
        SleepOutShortFrame();
        if (firstFrameLogged) return;
        firstFrameLogged = true;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        engine.Log.Info($"first frame {sinceStart.TotalMilliseconds:0} ms after start");
        firstFrame.TrySetResult();
    }

    /// <summary>
    /// Where vsync does not hold the loop back (some drivers, virtual displays) it would spin at hundreds of frames
    /// a second, and with a software renderer keep every core busy; sixty a second is plenty for rising balloons,
    /// so the rest of a short frame is slept.
    /// </summary>
    private void SleepOutShortFrame()
    {
        var spare = (stillFrames >= StillAfterFrames ? StillFrameSeconds : MinFrameSeconds) - frameClock.Elapsed.TotalSeconds;
        if (spare > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(spare));
        frameClock.Restart();
    }

    private void Capture(string path)
    {
        try
        {
            FrameCapture.Save(GraphicsDevice, renderer!, frame, path);
            engine.Log.Info($"captured {frame.CanvasWidth}x{frame.CanvasHeight} after {playedSeconds:0.00} s to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CaptureError = $"cannot write the capture {path}: {e.Message}";
        }
        Exit();
    }

    protected override void UnloadContent()
    {
        windowEvents?.Dispose();
        input?.Presses?.Dispose();
        renderer?.Dispose();
        base.UnloadContent();
    }
}
