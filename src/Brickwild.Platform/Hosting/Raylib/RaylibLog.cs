using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>Sends raylib's own messages (shader errors, device problems) to our log.</summary>
internal static unsafe class RaylibLog
{
    public static void Install() => RL.SetTraceLogCallback(&OnMessage);

    /// <summary>While set, warnings are not logged; the first one is kept in <see cref="Held"/> for the caller to report.</summary>
    public static bool Quiet;
    public static string? Held;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // An exception must not cross back into native code: that would end the process.
        try
        {
            var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(message); break;
                case TraceLogLevel.Warning:
                    RaylibHost.HeardWhileOpening(message);
                    if (!Quiet) Log.Warning(message);
                    else Held ??= message;
                    break;
                default: Log.Info(message); break;
            }
        }
        catch (Exception) { }
    }
}
