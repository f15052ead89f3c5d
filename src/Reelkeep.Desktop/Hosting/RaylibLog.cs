using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>Routes Raylib's own log lines into the engine log, so the log file tells the whole story.</summary>
internal static unsafe class RaylibLog
{
    /// <summary>The graphics driver's renderer, as Raylib reports it when the window opens; empty before.</summary>
    public static string RendererName { get; private set; } = "";

    /// <summary>Whether the pictures are drawn by the CPU (Mesa's llvmpipe or softpipe, SwiftShader).</summary>
    public static bool IsSoftwareRenderer =>
        RendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || RendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || RendererName.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || RendererName.Contains("Software", StringComparison.OrdinalIgnoreCase);

    /// <summary>While set, Raylib's warnings go to the log as information (a failure explained in one line of our own).</summary>
    public static bool WarningsAsInfo { get; set; }

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            int renderer = line.IndexOf("> Renderer:", StringComparison.Ordinal);
            if (renderer >= 0)
            {
                RendererName = line[(renderer + "> Renderer:".Length)..].Trim();
            }

            string message = "raylib: " + line;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning when WarningsAsInfo:
                    Log.Info(message);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning(message);
                    break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}
