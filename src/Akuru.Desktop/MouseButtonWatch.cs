using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Akuru.Engine;

namespace Akuru.Desktop;

/// <summary>
/// Hears every press of the left mouse button as SDL queues it. A once-a-frame look at the button misses a press
/// and release that both fall between two frames, as a touchpad tap may.
/// </summary>
public sealed class MouseButtonWatch : IDisposable
{
    private const uint SdlMouseButtonDown = 0x401;
    // SDL_MouseButtonEvent: type, timestamp, window id, mouse id (4 bytes each), then button, state, clicks, padding, x, y.
    private const int ButtonOffset = 16, XOffset = 20, YOffset = 24;
    private const byte LeftButton = 1;

    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    // Held so the collector keeps the callback SDL calls.
    private readonly EventFilter filter;
    private readonly ConcurrentQueue<(int X, int Y)> presses = new();
    private bool watching;

    public MouseButtonWatch(Log log)
    {
        filter = OnEvent;
        try
        {
            SDL_AddEventWatch(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warn($"mouse presses cannot be watched ({e.Message}); the button is looked at once a frame instead");
        }
    }

    /// <summary>False when the watch could not be set up.</summary>
    public bool Watching => watching;

    /// <summary>The left-button presses since the last call, in window pixels, oldest first.</summary>
    public IEnumerable<(int X, int Y)> TakePresses()
    {
        while (presses.TryDequeue(out var press)) yield return press;
    }

    private int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == SdlMouseButtonDown && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
            presses.Enqueue((Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset)));
        return 1;
    }

    public void Dispose()
    {
        if (!watching) return;
        watching = false;
        SDL_DelEventWatch(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
    }

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(IntPtr filter, IntPtr userdata);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(IntPtr filter, IntPtr userdata);
}
