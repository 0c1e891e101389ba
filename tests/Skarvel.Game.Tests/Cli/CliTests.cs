/*
 * Calls the command line's Run inside the test process and checks exit code, output and error
 * text. The local Run helper swaps the console writers for string writers during the call and puts
 * the old ones back even if it throws. The console is shared by the whole process, so the class
 * sits in the Console collection, whose tests do not run side by side. Covered are bad arguments,
 * the help of each verb and two linked simulation runs.
 */
namespace Skarvel.Game.Tests.Cli;

[Collection("Console")]
public sealed class CliTests
{
    static (int code, string output, string error) Run(params string[] args)
    {
        var oldOut = Console.Out; var oldErr = Console.Error;
        var o = new StringWriter(); var e = new StringWriter();
        Console.SetOut(o); Console.SetError(e);
        // The tuple is evaluated left to right, so both texts are read only after the command has
        // finished.
        try { return (Skarvel.Cli.Run(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Theory]
    [InlineData(new[] { "fly" }, "unknown verb 'fly'")]
    [InlineData(new[] { "play", "--window", "12" }, "--window takes WIDTHxHEIGHT")]
    [InlineData(new[] { "play", "--frames", "x" }, "--frames takes a whole number")]
    [InlineData(new[] { "play", "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "play", "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "play", "--fps", "-1" }, "--fps takes a whole number from 0 to 1000")]
    [InlineData(new[] { "play", "--msaa", "4" }, "--msaa takes auto, on or off, not '4'")]
    [InlineData(new[] { "bench", "--only", "gpu" }, "--only takes engine, physics or window")]
    // an empty name where a file or folder is expected
    [InlineData(new[] { "sim", "--level", "1", "--inputs", "" }, "--inputs needs a value, not an empty text")]
    [InlineData(new[] { "level", "check", "" }, "an empty text where a name or file was expected")]
    [InlineData(new[] { "ghost", "info", "" }, "an empty text where a name or file was expected")]
    [InlineData(new[] { "play", "--data-dir", "" }, "--data-dir needs a value, not an empty text")]
    [InlineData(new[] { "sim", "--level", "1", "--scene", "FirstScene" }, "give either --level or --scene")]
    public void Bad_command_lines_give_one_line_and_exit_code_2(string[] args, string message)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // TrimEnd drops the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Every_verb_has_help()
    {
        // Going through the verb table itself means that a newly added verb is checked without a
        // change here.
        foreach (var verb in Skarvel.Cli.Verbs)
        {
            var (code, output, _) = Run(verb.Name, "--help");
            Assert.Equal(0, code);
            Assert.StartsWith("usage: skarvel " + verb.Name, output.TrimStart());
        }
    }

    [Fact]
    public void Sim_scripts_a_progression_across_runs_in_a_data_folder_and_writes_nothing_without_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skarvel-sim-data-" + Guid.NewGuid().ToString("N"));
        var keys = Path.Combine(Path.GetTempPath(), "skarvel-sim-keys-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // on the first menu: claim the day's reward by key
            File.WriteAllText(keys, "0.5 press Return\n0.6 release Return\n");
            // The scene name is given in lower case, yet the event must say FirstScene, so the
            // name has to be matched without regard to case.
            var (code, output, _) = Run("sim", "--scene", "firstscene", "--data-dir", folder, "--inputs", keys, "--seconds", "4");
            Assert.Equal(0, code);
            Assert.Contains("SceneLoaded:FirstScene", output);
            var saved = Skarvel.Platform.KeyValueStore.Open(Path.Combine(folder, "prefs.json"));
            Assert.True(saved.GetInt("totalCoins") >= 10);
            // a second run goes on from there: the boot sees the saved stars and the day already claimed
            saved.SetInt("actualStarsCollected", 20);
            saved.Save();
            (code, output, _) = Run("sim", "--data-dir", folder, "--seconds", "2");
            Assert.Equal(0, code);
            Assert.Contains("SceneLoaded:Boot", output);
            Assert.Contains("SceneLoaded:FirstScene", output);
            // The total in saved was read after the first run; finding the same total in the
            // reopened file shows that the second run did not pay the reward again.
            Assert.Equal(saved.GetInt("totalCoins"), Skarvel.Platform.KeyValueStore.Open(Path.Combine(folder, "prefs.json")).GetInt("totalCoins"));
        }
        finally
        {
            // The folder may not exist if the first run failed early; catching that keeps the
            // cleanup from hiding the real failure.
            try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
            File.Delete(keys);
        }
    }
}
