using System.Diagnostics;
using System.Runtime.Versioning;

namespace Skarvel.Game.Tests.Cli;

/// <summary>
/// The launcher script, run from a copy in a scratch folder, with dpkg-query and id stood in for
/// by small scripts: what it says on a machine that lacks some of the system packages.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class LauncherTests
{
    static string Launcher()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "skarvel");
            if (File.Exists(f) && File.Exists(Path.Combine(d.FullName, "Skarvel.sln"))) return f;
        }
        throw new FileNotFoundException("the launcher 'skarvel' was not found above " + AppContext.BaseDirectory);
    }

    // dpkg-query as it behaves when some of the packages asked for were never installed: it
    // prints the ones it knows and exits 1
    const string DpkgQueryMissingXvfb = """
        #!/bin/sh
        for p in "$@"; do
          case "$p" in -*|xvfb) ;; *) echo "ii  $p" ;; esac
        done
        echo "dpkg-query: no packages found matching xvfb" >&2
        exit 1
        """;

    [Theory]
    [InlineData("--help")]
    [InlineData("test")]
    public async Task A_missing_system_package_is_named_with_the_line_that_installs_it(string verb)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skarvel-launcher-" + Guid.NewGuid().ToString("N"));
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        try
        {
            File.Copy(Launcher(), Path.Combine(dir, "skarvel"));
            File.WriteAllText(Path.Combine(bin, "dpkg-query"), DpkgQueryMissingXvfb.Replace("\r", "") + "\n");
            File.WriteAllText(Path.Combine(bin, "id"), "#!/bin/sh\necho 1000\n");   // not root: no install, a hint
            foreach (var f in Directory.GetFiles(bin)) File.SetUnixFileMode(f, (UnixFileMode)0b111_101_101);

            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(dir, "skarvel"));
            start.ArgumentList.Add(verb);
            start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = await p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await p.WaitForExitAsync(limit.Token);

            Assert.Equal(1, p.ExitCode);
            Assert.Equal("", output);
            Assert.Contains("these system packages are missing: xvfb\n", await err);
            Assert.Contains("sudo apt-get install -y xvfb\n", await err);
            Assert.False(Directory.Exists(Path.Combine(dir, "out", "skarvel")), "nothing is built before the packages are there");
        }
        finally { Directory.Delete(dir, true); }
    }
}
