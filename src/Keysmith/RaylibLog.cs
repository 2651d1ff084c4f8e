using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Keysmith.Desktop;

/// <summary>Routes Raylib's own trace messages (warnings and worse) into the host log.</summary>
internal static unsafe class RaylibLog
{
    private static HostLog _target;

    public static void Install(HostLog log)
    {
        _target = log;
        RestoreLevel();
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Back to passing on warnings and worse, after a step that quietened Raylib for a moment.</summary>
    public static void RestoreLevel() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            HostLog log = _target;
            if (log is null)
                return;
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => HostLogLevel.Error,
                TraceLogLevel.Warning => HostLogLevel.Warning,
                _ => HostLogLevel.Info,
            };
            log.Write(ours, "raylib: " + message);
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
