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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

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
