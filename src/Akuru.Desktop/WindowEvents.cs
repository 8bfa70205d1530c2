using System.Runtime.InteropServices;
using Akuru.Engine;

namespace Akuru.Desktop;

/// <summary>
/// Notes when the window system may have lost the window's picture: an expose after being covered, a resize, a
/// focus or full-screen change. MonoGame passes none of the exposes on, so SDL's event watch is asked directly.
/// </summary>
internal sealed class WindowEvents : IDisposable
{
    private const uint SdlWindowEvent = 0x200;
    // The window event's sub-type byte follows the type, timestamp and window id.
    private const int EventIdOffset = 12;
    private const byte Enter = 10;
    private const byte Leave = 11;

    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    // Held so the collector keeps the callback SDL calls.
    private readonly EventFilter filter;
    private volatile bool pictureLost;
    private bool watching;

    public WindowEvents(Log log)
    {
        filter = OnEvent;
        try
        {
            SDL_AddEventWatch(Marshal.GetFunctionPointerForDelegate(filter), IntPtr.Zero);
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warn($"window exposes cannot be watched ({e.Message}); frames are drawn every time instead");
        }
    }

    /// <summary>False when the watch could not be set up: then no frame may be skipped.</summary>
    public bool Watching => watching;

    /// <summary>True once after the window's picture may have been lost.</summary>
    public bool TakePictureLost()
    {
        if (!pictureLost) return false;
        pictureLost = false;
        return true;
    }

    public void MarkPictureLost() => pictureLost = true;

    /// <summary>
    /// Sleeps until the window has an event (a key, the mouse, an expose) or <paramref name="most"/> has passed,
    /// leaving the event for MonoGame to read. False when it cannot wait (no SDL), so the caller sleeps instead.
    /// </summary>
    public bool WaitForEvent(TimeSpan most)
    {
        if (!watching) return false;
        SDL_WaitEventTimeout(IntPtr.Zero, (int)Math.Clamp(most.TotalMilliseconds, 1, int.MaxValue));
        return true;
    }

    /// <summary>Ends a <see cref="WaitForEvent"/> early; from any thread.</summary>
    public void Wake()
    {
        if (!watching) return;
        // A user event, which MonoGame passes over: it only ends the wait.
        var e = new byte[SdlEventSize];
        BitConverter.TryWriteBytes(e, SdlUserEvent);
        SDL_PushEvent(e);
    }

    private const uint SdlUserEvent = 0x8000;
    private const int SdlEventSize = 56;

    private int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == SdlWindowEvent)
        {
            var id = Marshal.ReadByte(sdlEvent, EventIdOffset);
            // Only the pointer crossing the edge leaves the picture as it was.
            if (id != Enter && id != Leave) pictureLost = true;
        }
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

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    [DllImport("libSDL2-2.0.so.0", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_PushEvent(byte[] sdlEvent);
}
