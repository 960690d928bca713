using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The window's real drawable size, and a picture that fills it. raylib keeps the size it
/// asked for when a window comes out smaller before its resize callback is in place (a window
/// taller than the screen on Windows): it would then draw a taller picture than the window
/// holds, cut off at the top, and read the pointer against the wrong height.
/// </summary>
internal static partial class WindowArea
{
    public static DrawableArea Read() => DrawableArea.Of(GetRenderWidth(), GetRenderHeight(), OperatingSystem.IsWindows() ? ClientSize() : null);

    /// <summary>Where the real size differs from raylib's, sets the viewport and the flat projection to it; call after BeginDrawing.</summary>
    public static void Cover(DrawableArea area)
    {
        if (area.Width == GetRenderWidth() && area.Height == GetRenderHeight())
        {
            return;
        }

        Rlgl.Viewport(0, 0, area.Width, area.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, area.Width, area.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>A window larger than its screen is made as large as fits and centred on it.</summary>
    public static void FitScreen(int askedWidth, int askedHeight)
    {
        var monitor = GetCurrentMonitor();
        var screenWidth = GetMonitorWidth(monitor);
        var screenHeight = GetMonitorHeight(monitor);
        var fit = DrawableArea.Fitting(askedWidth, askedHeight, screenWidth, screenHeight);
        if (fit.Width == askedWidth && fit.Height == askedHeight)
        {
            return;
        }

        SetWindowSize(fit.Width, fit.Height);
        var corner = GetMonitorPosition(monitor);
        SetWindowPosition((int)corner.X + ((screenWidth - fit.Width) / 2), (int)corner.Y + ((screenHeight - fit.Height) / 2));
    }

    private static unsafe (int Width, int Height)? ClientSize()
    {
        var window = (nint)GetWindowHandle();
        if (window == 0 || !GetClientRect(window, out var rect))
        {
            return null;
        }

        return (rect.Right - rect.Left, rect.Bottom - rect.Top);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClientRect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(nint window, out ClientRect rect);
}
