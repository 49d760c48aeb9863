using System.Runtime.InteropServices;

namespace Gridiron.App.Window;

/// <summary>
/// Hands what has been drawn so far to the GL driver. A software rasterizer then shades it on its
/// own threads while this one goes on submitting the rest of the frame, instead of waiting for the
/// buffer swap to start.
/// </summary>
internal static partial class GlFlush
{
    private static bool _missing;

    public static void Now()
    {
        if (_missing) return;
        try { glFlush(); }
        catch (DllNotFoundException) { _missing = true; }
        catch (EntryPointNotFoundException) { _missing = true; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
