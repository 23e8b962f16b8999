using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FlipBeat.Host.Platform;
using Raylib_cs;

namespace FlipBeat.Desktop.Hosting;

/// <summary>The window library's own messages, on standard error with the game's prefix: standard output keeps only the summary.</summary>
public static class RaylibLog
{
    public static unsafe void Route()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage((nint)text, (nint)args);
            Console.Error.WriteLine($"{ConsoleLog.Prefix}raylib: {line}");
        }
        catch (Exception)
        {
            // A message that cannot be formatted is not worth stopping the window for.
        }
    }
}
