using System.Runtime.InteropServices;

namespace EggTumble.Engine;

/// <summary>
/// Counts the primary mouse button's presses and releases as the X server sends them (XInput 2
/// raw events, on a connection of its own), so that a click whose press and release both arrive
/// between two frames is not lost: the window library only compares the button's state from frame
/// to frame, and such a click leaves it unchanged. Raw events come from every window, so the
/// window input uses the counts only while the game's window has the focus and the pointer.
/// Without an X server with XInput 2 (Wayland, Windows, macOS) <see cref="TryOpen"/> returns null.
/// </summary>
internal sealed partial class X11RawClicks : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public IntPtr Data;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, IntPtr eventBuffer);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);

    /// <summary>Offset of the button number (detail) in an XIRawEvent on 64-bit Linux.</summary>
    private const int RawDetailOffset = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256); // an XEvent is 192 bytes

    private X11RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // 2.1 or later: raw events come during a grab too (the one a press starts on the pressed window).
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = Marshal.AllocHGlobal(3);
            try
            {
                Marshal.WriteByte(mask, 0, 0);
                Marshal.WriteByte(mask, 1, 1 << (XIRawButtonPress & 7));
                Marshal.WriteByte(mask, 2, 1 << (XIRawButtonRelease & 7));
                var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = mask };
                XISelectEvents(display, XDefaultRootWindow(display), ref m, 1);
                XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }
            return new X11RawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses and releases of button 1 since the last call.</summary>
    public (int Presses, int Releases) Take()
    {
        int presses = 0, releases = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = Marshal.PtrToStructure<XGenericEventCookie>(eventBuffer);
            if (cookie.Type != GenericEvent || cookie.Extension != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                cookie = Marshal.PtrToStructure<XGenericEventCookie>(eventBuffer);
                if (cookie.Data == IntPtr.Zero || Marshal.ReadInt32(cookie.Data, RawDetailOffset) != 1) continue;
                if (cookie.EvType == XIRawButtonPress) presses++;
                else if (cookie.EvType == XIRawButtonRelease) releases++;
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }
}
