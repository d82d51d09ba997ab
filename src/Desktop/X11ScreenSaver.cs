using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// Resets the X server's screen saver timer (which also holds off the screen's power saving), as X11 games do
/// while they are played. Without libX11 or a display it reports that it cannot help, once, and stays quiet.
/// </summary>
internal sealed partial class X11ScreenSaver : IScreenSaverBlocker, IDisposable
{
    private IntPtr m_Display;
    private bool m_Failed;

    public bool Poke()
    {
        if (m_Failed) return false;
        try
        {
            if (m_Display == IntPtr.Zero) m_Display = XOpenDisplay(IntPtr.Zero);
            if (m_Display == IntPtr.Zero) return Fail("no X display to talk to");
            XResetScreenSaver(m_Display);
            XFlush(m_Display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail("libX11 is not available");
        }
    }

    private bool Fail(string why)
    {
        m_Failed = true;
        Holdout.Engine.Log.Info($"The screen saver cannot be held off during play ({why}).");
        return false;
    }

    public void Dispose()
    {
        if (m_Display == IntPtr.Zero) return;
        XCloseDisplay(m_Display);
        m_Display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
