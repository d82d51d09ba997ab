using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// The name of the graphics driver behind the current OpenGL context (GL_RENDERER), read straight from the
/// system's GL library; null when it cannot be read, which leaves the choice of quality to the safe middle.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    public static string? Renderer()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out IntPtr address)) continue;
            var getString = (delegate* unmanaged<uint, byte*>)address;
            byte* text = getString(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        return null;
    }
}
