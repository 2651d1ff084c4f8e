using System.Runtime.InteropServices;

namespace Keysmith.Desktop;

/// <summary>
/// How the C library's allocator treats the drawing driver's big blocks. The software GL driver keeps
/// every texture in ordinary process memory, and glibc raises its threshold for mapping a block of its
/// own each time such a block is freed: after the first texture is let go, textures come from the main
/// heap, and the holes they leave there are never given back (after ten keys the heap held ~35 MiB
/// more than it used). A fixed threshold keeps every block of 128 KiB or more in a mapping of its own,
/// returned to the system when freed.
/// </summary>
internal static partial class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int Threshold = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Sets the fixed threshold; does nothing where the C library has no such setting.</summary>
    public static void ReturnFreedBlocks()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            MallOpt(M_MMAP_THRESHOLD, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its allocator's own policy stands.
        }
    }
}
