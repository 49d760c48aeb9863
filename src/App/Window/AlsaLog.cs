using System.Runtime.InteropServices;

namespace Gridiron.App.Window;

/// <summary>
/// The sound library's ALSA back end prints its device probe straight to standard error (some 30
/// lines on a machine without a sound card). Muting ALSA's error handler keeps that quiet; our own
/// line says when there is no device.
/// </summary>
internal static unsafe partial class AlsaLog
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }

    public static void Mute()
    {
        try { snd_lib_error_set_handler(&Ignore); }
        catch (DllNotFoundException) { } // no ALSA: the sound library falls back to a silent device and says nothing
        catch (EntryPointNotFoundException) { }
    }
}
