using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// Counts presses of the left mouse button as the X server reports them, through a connection of its own. Raylib
/// reads the button as a state once a frame, so a click that goes down and up between two frames (a quick tap, or
/// any click while the paused window draws ten frames a second) never shows as pressed; the server's raw button
/// events keep every one. Without libX11, libXi or a display it counts nothing, and raylib's reading stands alone.
/// </summary>
internal sealed unsafe partial class X11ClickWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in Xlib's 64-bit structures: XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;
    private const int XEventSize = 192;

    private IntPtr m_Display;
    private int m_Opcode;
    private bool m_Tried;

    /// <summary>Left presses reported since the last call (none when the server cannot be asked).</summary>
    public int TakeLeftPresses()
    {
        if (!Open()) return 0;
        int presses = 0;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(m_Display) > 0)
        {
            XNextEvent(m_Display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != m_Opcode || *(int*)(ev + CookieEvType) != XIRawButtonPress) continue;
            if (XGetEventData(m_Display, ev) == 0) continue;
            byte* raw = *(byte**)(ev + CookieData);
            if (raw != null && *(int*)(raw + RawDetail) == LeftButton) presses++;
            XFreeEventData(m_Display, ev);
        }
        return presses;
    }

    private bool Open()
    {
        if (m_Tried) return m_Display != IntPtr.Zero;
        m_Tried = true;
        try
        {
            m_Display = XOpenDisplay(IntPtr.Zero);
            if (m_Display == IntPtr.Zero) return false;
            // 2.1 and later deliver raw events whatever grabs are active (a press grabs the pointer for the window).
            int major = 2, minor = 2;
            if (XQueryExtension(m_Display, "XInputExtension", out m_Opcode, out _, out _) == 0 || XIQueryVersion(m_Display, ref major, ref minor) != 0)
            {
                Close();
                return false;
            }
            byte* mask = stackalloc byte[4];
            for (int i = 0; i < 4; i++) mask[i] = 0;
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var select = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(m_Display, XDefaultRootWindow(m_Display), &select, 1);
            XFlush(m_Display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_Display = IntPtr.Zero;
            return false;
        }
    }

    private void Close()
    {
        if (m_Display != IntPtr.Zero) XCloseDisplay(m_Display);
        m_Display = IntPtr.Zero;
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
