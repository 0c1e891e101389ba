using System.Diagnostics;

namespace Skarvel.Platform;

/// <summary>
/// Opens web addresses (store pages, the rating page) in the system browser. Only absolute http
/// and https addresses are opened; anything else ("file:", "javascript:", relative text) is refused
/// with a logged warning. The address goes to the desktop's opener as one argument, never through
/// a shell.
/// </summary>
public static class Browser
{
    /// <summary>
    /// When set, called with the checked address instead of launching anything (tests, headless runs);
    /// its result is what <see cref="Open"/> returns.
    /// </summary>
    public static Func<string, bool>? Override { get; set; }

    /// <summary>Opens <paramref name="url"/>; returns false (with a warning) when it is refused or cannot be opened.</summary>
    public static bool Open(string url)
    {
        if (!WebRequests.IsWebAddress(url, out var uri))
        {
            Debug.LogWarning($"browser: refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        string address = uri!.AbsoluteUri;
        var hook = Override;
        if (hook != null)
        {
            try { return hook(address); }
            catch (Exception e) { Debug.LogWarning($"browser: the open hook failed for '{address}': {e.Message}"); return false; }
        }
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(address) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(address);
            }
            using var p = Process.Start(info);
            if (p == null)
            {
                Debug.LogWarning($"browser: could not open '{address}'");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"browser: could not open '{address}': {e.Message}");
            return false;
        }
    }
}
