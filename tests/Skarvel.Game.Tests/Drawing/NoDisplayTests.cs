/*
 * Checks how the window host reacts to its environment variables: it refuses to run without a
 * reachable display, and it leaves multisampling off for software drawing. Each test changes a
 * variable of the whole process, calls the host, and puts the old value back in a finally block.
 * The first test also swaps the error stream to read the host's message.
 */
using Skarvel.Host;
using Skarvel.Verbs;

namespace Skarvel.Game.Tests.Drawing;

[Collection("Console")]
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":4711")] // no X server there
    public void Without_a_display_the_window_host_says_so_and_exits_with_2(string? display)
    {
        // The variable and the error stream are shared by the whole process, so both are saved for
        // the finally block.
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // The builder throws if called, so a clean exit code also shows that the host gave up
            // before building a scene.
            code = WindowHost.Run(new PlayOptions { Frames = 1 }, s => s.Register("never", _ => throw new InvalidOperationException("no scene may be built")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
            Console.SetError(old);
        }
        Assert.Equal(2, code);
        Assert.Equal("No display found: run under a desktop session or xvfb-run", err.ToString().Trim());
    }

    [Theory]
    [InlineData("LIBGL_ALWAYS_SOFTWARE", "1")]
    [InlineData("GALLIUM_DRIVER", "llvmpipe")]
    [InlineData("DISPLAY", ":4711")] // no X server there
    public void Multisampling_is_left_off_where_the_drawing_is_done_in_software(string variable, string value)
    {
        var before = Environment.GetEnvironmentVariable(variable);
        try
        {
            Environment.SetEnvironmentVariable(variable, value);
            Assert.False(WindowHost.UseMultisampling(null));
            Assert.False(WindowHost.UseMultisampling("auto"));
            Assert.True(WindowHost.UseMultisampling("on")); // asked for, it is tried anyway
        }
        finally { Environment.SetEnvironmentVariable(variable, before); }
        // Asserted after the variable is restored: "off" wins without any help from the
        // environment.
        Assert.False(WindowHost.UseMultisampling("off"));
    }
}
