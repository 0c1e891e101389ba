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
}
