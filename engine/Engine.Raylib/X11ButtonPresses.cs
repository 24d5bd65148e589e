using System.Runtime.InteropServices;

namespace Ovarek.Engine.Raylib;

/// <summary>Left-button presses as the X server's raw input events report them, on a display connection of our
/// own. raylib keeps only the button's state at each frame, so a press and release that arrive between two
/// frames (a quick click, or one sent by a tool) leave no trace there; the raw event is still seen.</summary>
public sealed partial class X11ButtonPresses : IDisposable
{
    const int GenericEvent = 35;
    const int XiRawButtonPress = 15;
    const int XiAllMasterDevices = 1;
    const int EventSize = 192;

    IntPtr display;
    readonly int opcode;
    readonly IntPtr eventBuffer;

    X11ButtonPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>The watcher, or none where there is no X display or no input extension (the frame state serves alone).</summary>
    /// <param name="displayName">The X display (":1"); none takes the one in DISPLAY, as the window does.</param>
    public static X11ButtonPresses? TryOpen(string? displayName = null)
    {
        if (string.IsNullOrEmpty(displayName ?? Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = new byte[4];
            mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var selection = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref selection, 1);
            }
            finally
            {
                handle.Free();
            }
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the left button went down since the last call.</summary>
    public bool TakeLeftPress()
    {
        if (display == IntPtr.Zero) return false;
        bool pressed = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                var data = Marshal.ReadIntPtr(eventBuffer, 48);
                // XIRawEvent: the button number ("detail") at 56.
                if (Marshal.ReadInt32(eventBuffer, 36) == XiRawButtonPress && data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == 1) pressed = true;
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
        return pressed;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
