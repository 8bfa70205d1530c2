using System.Runtime.InteropServices;

namespace Akuru.Desktop;

/// <summary>
/// Whether a window manager runs on the X display: full screen is its job, and a bare X server (a virtual
/// display, a kiosk) leaves the window as it was. A manager announces itself on the root window with
/// _NET_SUPPORTING_WM_CHECK. Without X (no libX11, Wayland only) the answer is yes: the desktop's own way stands.
/// </summary>
internal static class WindowManager
{
    private const string X11 = "libX11.so.6";

    public static bool Runs()
    {
        try { return Announced(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    private static bool Announced()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return true;
        try
        {
            var atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", onlyIfExists: 1);
            if (atom == IntPtr.Zero) return false;
            var status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 1, 0, IntPtr.Zero,
                out _, out _, out var items, out _, out var data);
            if (data != IntPtr.Zero) XFree(data);
            return status == 0 && items != 0;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);
}
