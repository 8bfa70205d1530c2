using System.Runtime.InteropServices;
using Akuru.Engine;
using Akuru.Game.Art;

namespace Akuru.Desktop;

/// <summary>
/// Gives the window the game's own icon. MonoGame only looks for an icon file among the program's resources, so
/// the painted one goes to SDL, which owns the window, directly.
/// </summary>
internal static class WindowIcon
{
    public const int Size = 128;

    // The SDL library MonoGame ships and has already loaded; the same name finds the same copy.
    private const string Sdl = "libSDL2-2.0.so.0";

    public static void Set(IntPtr window, ITextRasterizer? text, Log log)
    {
        if (window == IntPtr.Zero || text == null) return;
        try
        {
            var pixels = AppIcon.Rgba(Size, text);
            Unpremultiply(pixels);
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                // Bytes in memory are R, G, B, A: on a little-endian machine that is the ABGR8888 pixel format.
                var surface = SDL_CreateRGBSurfaceWithFormatFrom(handle.AddrOfPinnedObject(), Size, Size, 32, Size * 4, PixelFormatAbgr8888);
                if (surface == IntPtr.Zero)
                {
                    log.Warn("the window icon could not be made: " + Marshal.PtrToStringUTF8(SDL_GetError()));
                    return;
                }
                SDL_SetWindowIcon(window, surface);
                SDL_FreeSurface(surface);
            }
            finally
            {
                handle.Free();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A plain window is still a working game.
            log.Warn("the window icon could not be set: " + e.Message);
        }
    }

    /// <summary>SDL takes straight alpha; the painters give premultiplied.</summary>
    private static void Unpremultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
    }

    private const uint PixelFormatAbgr8888 = 0x16762004;

    [DllImport(Sdl)]
    private static extern IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Sdl)]
    private static extern void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [DllImport(Sdl)]
    private static extern void SDL_FreeSurface(IntPtr surface);

    [DllImport(Sdl)]
    private static extern IntPtr SDL_GetError();
}
