using System.Runtime.InteropServices;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Lets a texture upload read a sub-rectangle straight out of a wider pixel array (GL's unpack
/// row length), so a painted region goes to the GPU without first being copied into a packed
/// buffer. When the call cannot be found, callers fall back to copying.
/// </summary>
internal static unsafe class GlUnpack
{
    private const int UnpackRowLength = 0x0CF2;
    private static readonly delegate* unmanaged<int, int, void> PixelStorei = Find();

    public static bool Available => PixelStorei != null;

    /// <summary>Row stride in pixels for the following uploads; 0 means rows are packed.</summary>
    public static void SetRowLength(int pixels)
    {
        if (PixelStorei != null)
            PixelStorei(UnpackRowLength, pixels);
    }

    private static delegate* unmanaged<int, int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glPixelStorei", out IntPtr fn))
                return (delegate* unmanaged<int, int, void>)fn;
        }
        return null;
    }
}
