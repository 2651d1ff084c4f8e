using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keysmith.Desktop.Audio;

/// <summary>
/// ALSA prints every failed lookup of a machine without a sound card straight to stderr (some forty
/// lines while the audio device is probed). A handler that drops them keeps the console to our own
/// one line; the failure itself still reaches us through the audio device not being ready.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
            return;
        // Without ALSA there is nothing to silence, and the audio library will pick another back end.
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler))
            return;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop);
        _silenced = true;
    }

    // The C handler is variadic; the arguments after the format are never read, so this fixed
    // signature receives the call safely.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
