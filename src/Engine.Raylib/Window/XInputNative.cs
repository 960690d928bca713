/*
 * Binds the native functions and memory layouts with which XInputTaps hears raw mouse buttons on
 * its own display connection. Setup opens the connection, asks for the extension's opcode and
 * version, then selects events on the root window. Reading takes each event into a buffer of
 * EventSize bytes, views it as an EventCookie, fetches its payload as a RawEvent and frees it. The
 * structs mirror C layouts, so field order and widths must stay as they are.
 */
using System.Runtime.InteropServices;

namespace Cubestead.Engine.Raylib;

/// <summary>The few calls of the X client library and its input extension that the tap reader needs.</summary>
internal static partial class XInputNative
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int AllMasterDevices = 1;

    // An event of the X library is a union of 24 longs; a generic event's cookie overlays it.
    public const int EventSize = 192;

    public enum RawEventType
    {
        ButtonPress = 15,
        ButtonRelease = 16,
    }

    /// <summary>What every event of the library begins with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct EventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct EventCookie
    {
        public EventHeader Header;
        public uint Cookie;
        public nint Data;
    }

    /// <summary>
    /// Declares only the leading fields of the native record; it is read through the cookie's Data
    /// pointer, never allocated here, so the rest can be left out.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct RawEvent
    {
        public EventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public unsafe struct EventMask
    {
        public int DeviceId;
        /// <summary>
        /// Counted in bytes. Type n sits in byte n &gt;&gt; 3 at bit n &amp; 7, so 15 is bit 7 of
        /// byte 1 and 16 is bit 0 of byte 2.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, EntryPoint = "XOpenDisplay")]
    public static partial nint OpenDisplay(nint name);

    [LibraryImport(X11, EntryPoint = "XCloseDisplay")]
    public static partial int CloseDisplay(nint display);

    [LibraryImport(X11, EntryPoint = "XDefaultRootWindow")]
    public static partial nuint DefaultRootWindow(nint display);

    [LibraryImport(X11, EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int QueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, EntryPoint = "XPending")]
    public static partial int Pending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so callers check Pending first.
    /// </summary>
    [LibraryImport(X11, EntryPoint = "XNextEvent")]
    public static unsafe partial int NextEvent(nint display, byte* evt);

    /// <summary>
    /// Nonzero means the payload was fetched and must be released with FreeEventData.
    /// </summary>
    [LibraryImport(X11, EntryPoint = "XGetEventData")]
    public static unsafe partial int GetEventData(nint display, EventCookie* cookie);

    [LibraryImport(X11, EntryPoint = "XFreeEventData")]
    public static unsafe partial void FreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(X11, EntryPoint = "XFlush")]
    public static partial int Flush(nint display);

    [LibraryImport(Xi, EntryPoint = "XIQueryVersion")]
    public static partial int QueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi, EntryPoint = "XISelectEvents")]
    public static unsafe partial int SelectEvents(nint display, nuint window, EventMask* masks, int count);
}
