using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// Watches raylib's log while its window opens. When the window library cannot reach the
/// display after our probe found it (it went away in between), raylib carries on and crashes in
/// its renderer set-up, so the one safe move is to say so and leave at once. Otherwise the lines
/// held back are printed as raylib prints them.
/// </summary>
internal static unsafe class WindowStartLog
{
    private static readonly string[] NoWindowLines = { "GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window" };
    private static readonly List<string> Held = new();
    private static bool _verbose;

    public static void Begin(bool verbose)
    {
        _verbose = verbose;
        Held.Clear();
        Raylib.SetTraceLogCallback(&OnLine);
    }

    public static void End()
    {
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
        foreach (var line in Held) Console.WriteLine(line);
        Held.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        if (Array.IndexOf(NoWindowLines, Marshal.PtrToStringUTF8((IntPtr)text)) >= 0)
        {
            Console.Out.Flush();
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            Environment.Exit(1);
        }
        string line = Prefix((TraceLogLevel)level) + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (_verbose) Console.WriteLine(line);
        else Held.Add(line);
        // raylib ends the process after a fatal line it prints itself; it does not when a callback takes the line.
        if ((TraceLogLevel)level == TraceLogLevel.Fatal)
        {
            End();
            Environment.Exit(1);
        }
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
