namespace Cubestead.Engine.Raylib;

/// <summary>
/// Counts mouse button presses and releases from the X input extension's raw events, read on a
/// second connection to the display beside the window's own. The window library keeps only a
/// button's last state per read of its events, so a press and release that arrive together
/// (a touchpad tap, a click from a remote-desktop tool) leave no trace there; the raw events
/// keep every one. Raw events cover the whole screen, so the caller counts them only while its
/// window has the focus and the pointer.
/// </summary>
internal sealed unsafe class XInputTaps : IDisposable
{
    // X numbers the buttons left 1, middle 2, right 3; 4 to 7 are wheel notches.
    private static readonly MouseButton?[] ByDetail = [null, MouseButton.Left, MouseButton.Middle, MouseButton.Right];

    private readonly nint display;
    private readonly int opcode;
    private readonly byte[] buffer = new byte[XInputNative.EventSize];
    private readonly HashSet<MouseButton> pressed = [];
    private readonly HashSet<MouseButton> released = [];

    private XInputTaps(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Opens the reader, or returns null where there is no X display with the extension.</summary>
    public static XInputTaps? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            return Open(log);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write("quick clicks: the X input library is missing (" + error.Message + "); a click inside one event read may be lost");
            return null;
        }
    }

    /// <summary>Buttons pressed since the last <see cref="Clear"/>.</summary>
    public IReadOnlySet<MouseButton> Pressed => pressed;

    /// <summary>Buttons released since the last <see cref="Clear"/>.</summary>
    public IReadOnlySet<MouseButton> Released => released;

    /// <summary>Reads the raw events that have arrived; counted only when <paramref name="ours"/> says the window holds the pointer.</summary>
    public void Read(bool ours)
    {
        fixed (byte* evt = buffer)
        {
            while (XInputNative.Pending(display) > 0)
            {
                XInputNative.NextEvent(display, evt);
                var cookie = (XInputNative.EventCookie*)evt;
                if (cookie->Header.Type != XInputNative.GenericEvent || cookie->Header.Extension != opcode
                    || XInputNative.GetEventData(display, cookie) == 0)
                {
                    continue;
                }

                if (ours)
                {
                    Count((XInputNative.RawEventType)cookie->Header.EventType, ((XInputNative.RawEvent*)cookie->Data)->Detail);
                }

                XInputNative.FreeEventData(display, cookie);
            }
        }
    }

    public void Clear()
    {
        pressed.Clear();
        released.Clear();
    }

    public void Dispose() => XInputNative.CloseDisplay(display);

    private static XInputTaps? Open(Log log)
    {
        var display = XInputNative.OpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        var major = 2;
        var minor = 2;
        if (XInputNative.QueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
            || XInputNative.QueryVersion(display, ref major, ref minor) != 0 || major < 2)
        {
            log.Write("quick clicks: the display has no X input extension 2; a click inside one event read may be lost");
            XInputNative.CloseDisplay(display);
            return null;
        }

        // Raw events go to the root window, beside whatever the window's own connection selects.
        var bits = stackalloc byte[4];
        foreach (var type in (ReadOnlySpan<XInputNative.RawEventType>)[XInputNative.RawEventType.ButtonPress, XInputNative.RawEventType.ButtonRelease])
        {
            bits[(int)type >> 3] |= (byte)(1 << ((int)type & 7));
        }

        var mask = new XInputNative.EventMask { DeviceId = XInputNative.AllMasterDevices, MaskLength = 4, Mask = bits };
        XInputNative.SelectEvents(display, XInputNative.DefaultRootWindow(display), &mask, 1);
        XInputNative.Flush(display);
        return new XInputTaps(display, opcode);
    }

    private void Count(XInputNative.RawEventType type, int detail)
    {
        if (detail <= 0 || detail >= ByDetail.Length || ByDetail[detail] is not { } button)
        {
            return;
        }

        if (type == XInputNative.RawEventType.ButtonPress)
        {
            pressed.Add(button);
        }
        else if (type == XInputNative.RawEventType.ButtonRelease)
        {
            released.Add(button);
        }
    }
}
