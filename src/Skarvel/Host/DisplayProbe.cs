using System.Runtime.InteropServices;

namespace Skarvel.Host;

/// <summary>
/// Tells whether an X display can be opened, before raylib tries (its window creation crashes the
/// process when there is no display).
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>True when DISPLAY is set and the X server there answers.</summary>
    public static bool DisplayAvailable()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return false;
        try
        {
            var d = XOpenDisplay(name); // the name as this process sees it, even when changed at run time
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// True when OpenGL on this display is likely drawn by the graphics card: the X server offers
    /// direct rendering (DRI3 or DRI2) and software rendering is not forced. A server without
    /// either (a virtual frame buffer, a remote display) leaves the drawing to Mesa's software
    /// rasteriser, where every multisample is paid for on the CPU.
    /// </summary>
    public static bool HardwareRendering()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0" && !soft.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return false;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return false;
        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return false;
            try
            {
                return XQueryExtension(d, "DRI3", out _, out _, out _) != 0 || XQueryExtension(d, "DRI2", out _, out _, out _) != 0;
            }
            finally { XCloseDisplay(d); }
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
