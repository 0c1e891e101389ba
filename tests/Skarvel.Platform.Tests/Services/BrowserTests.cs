/*
 * Checks which addresses Browser.Open passes on and in what form. The constructor replaces the
 * real launch with an override that records the address and reports success, so no browser starts;
 * Dispose clears this static hook again.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Services;

public sealed class BrowserTests : IDisposable
{
    readonly List<string> opened = new();
    readonly TestFolder log = new();

    public BrowserTests() => Browser.Override = url => { opened.Add(url); return true; };

    public void Dispose()
    {
        Browser.Override = null;
        log.Dispose();
    }

    /// <summary>
    /// Some cases fail by scheme, whatever its letter case, others for want of a host or any
    /// scheme; each must log exactly one warning and reach no launcher.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://details?id=x")]
    [InlineData("http://")]
    [InlineData("www.example.com")]
    [InlineData("-h")]
    [InlineData("")]
    [InlineData(null)]
    public void Refuses_anything_but_http_and_https_with_a_warning(string? url)
    {
        Assert.False(Browser.Open(url!));
        Assert.Empty(opened);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Scheme and host become lower case, outer spaces go, and an inner space or quote becomes %20
    /// or %22.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=com.example.game", "https://example.com/app?id=com.example.game")]
    [InlineData("HTTP://Example.com/a b", "http://example.com/a%20b")]
    [InlineData("  https://example.com/x\"y  ", "https://example.com/x%22y")]
    public void Opens_web_addresses_in_their_escaped_form(string url, string expected)
    {
        Assert.True(Browser.Open(url));
        Assert.Equal(expected, Assert.Single(opened));
        Assert.Empty(log.Warnings);
    }
}
