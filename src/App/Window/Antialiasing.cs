using System.Runtime.InteropServices;

namespace Gridiron.App.Window;

/// <summary>How edges are smoothed: <c>auto</c> picks by the GL renderer, the others force a choice.</summary>
public enum AntialiasMode { Auto, Msaa, Off }

/// <summary>
/// 4x multisampling doubles a frame on a software rasterizer and costs next to nothing on a GPU,
/// so <see cref="AntialiasMode.Auto"/> asks for it only when the GL renderer is not a software one.
/// The framebuffer's samples are fixed when the window opens, so the renderer is asked first,
/// through the Mesa query that needs no context; a driver that does not answer it is a vendor's
/// GPU driver.
/// </summary>
internal static unsafe partial class Antialiasing
{
    public const string OptionName = "--antialias";
    public static readonly string[] Names = { "auto", "msaa", "off" };

    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe" };

    public static AntialiasMode Parse(string name) => Array.IndexOf(Names, name.ToLowerInvariant()) switch
    {
        0 => AntialiasMode.Auto,
        1 => AntialiasMode.Msaa,
        2 => AntialiasMode.Off,
        _ => throw new FormatException("expected auto, msaa or off"),
    };

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var s in SoftwareRenderers)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether the window should be opened multisampled; renderer is what <see cref="RendererBeforeWindow"/> found.</summary>
    public static bool WantsMsaa(AntialiasMode mode, string? renderer) => mode switch
    {
        AntialiasMode.Msaa => true,
        AntialiasMode.Off => false,
        _ => !IsSoftware(renderer),
    };

    private static IntPtr _probeDisplay;

    /// <summary>
    /// The GL renderer's name before any window exists, or null when the driver does not tell.
    /// Its display stays open until <see cref="EndProbe"/>: closing it would unload the driver it
    /// just loaded, and the window would pay for loading it again.
    /// </summary>
    public static string? RendererBeforeWindow()
    {
        try
        {
            // A display that has only just started can refuse the first connection (a few starts in a
            // hundred under xvfb-run); taken for a GPU driver, that would multisample a software frame.
            for (var attempt = 0; _probeDisplay == IntPtr.Zero && attempt < ProbeAttempts; attempt++)
            {
                if (attempt > 0) Thread.Sleep(ProbeRetryMs);
                _probeDisplay = XOpenDisplay(IntPtr.Zero);
            }
            var d = _probeDisplay;
            if (d == IntPtr.Zero) return null;
            int screen = XDefaultScreen(d);
            var ext = Marshal.PtrToStringAnsi(glXQueryExtensionsString(d, screen));
            if (ext is null || !ext.Contains("GLX_MESA_query_renderer", StringComparison.Ordinal)) return null;
            var query = (delegate* unmanaged<IntPtr, int, int, int, IntPtr>)glXGetProcAddressARB("glXQueryRendererStringMESA");
            if (query == null) return null;
            return Marshal.PtrToStringAnsi(query(d, screen, 0, GlxRendererDeviceId));
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Closes the probe's display once the window has its own.</summary>
    public static void EndProbe()
    {
        if (_probeDisplay == IntPtr.Zero) return;
        XCloseDisplay(_probeDisplay);
        _probeDisplay = IntPtr.Zero;
    }

    /// <summary>The renderer of the current GL context (after the window opened).</summary>
    public static string? CurrentRenderer()
    {
        try { return Marshal.PtrToStringAnsi(glGetString(GlRenderer)); }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    private const int ProbeAttempts = 4, ProbeRetryMs = 15;
    private const int GlRenderer = 0x1F01;
    private const int GlxRendererDeviceId = 0x8184;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);
}
