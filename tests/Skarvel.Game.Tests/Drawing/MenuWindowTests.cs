using Skarvel.Game;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Verbs;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>The real window, driven by keys alone: from the first menu through the level and bike screens into a race.</summary>
[Collection("Console")]
public sealed class MenuWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-menuwindow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    [DisplayFact]
    public void Keys_alone_lead_from_the_first_menu_into_a_running_race()
    {
        var errors = new List<string>();
        // Return: claim the day's reward; Play; level 1's card; Ride!; the taps on the controls help
        // (the game advances 1/60 s a frame, the script's clock, whatever the machine's speed)
        var script = InputScript.Parse("""
            0.5 press Return
            0.55 release Return
            3.5 press Return
            3.55 release Return
            4.5 press Return
            4.55 release Return
            5.5 press Return
            5.55 release Return
            8.5 press Return
            8.55 release Return
            9.5 press Return
            9.55 release Return
            10.5 press Return
            10.55 release Return
            11.5 press Return
            11.55 release Return
            """, "keys", errors)!;
        Assert.Empty(errors);
        var seen = new List<string>();
        bool raced = false;
        int code = WindowHost.Run(new PlayOptions { Scene = MenuScenes.FirstScene, Frames = 60 * 13, TargetFps = 0, FrameTime = 1f / 60f, DataDir = folder, Inputs = script, NoAds = true },
            GameSetup.RegisterAll, _ =>
            {
                var name = Engine.Current.Scenes.ActiveScene.Name;
                if (seen.Count == 0 || seen[^1] != name) seen.Add(name);
                raced |= GamePlayUIManager.isGameStart && name == "level1";
            });
        Assert.Equal(0, code);
        Assert.Equal([MenuScenes.FirstScene, MenuScenes.AreaScene, MenuScenes.BikeSelection, "level1"], seen);
        Assert.True(raced, "the race never started");
        var store = KeyValueStore.Open(Path.Combine(folder, Prefs.FileName));
        Assert.Equal(10, store.GetInt("totalCoins"));
    }

    [DisplayFact]
    public void Closing_the_window_mid_race_keeps_the_coins_the_race_credits_as_it_ends()
    {
        var errors = new List<string>();
        // the tap on the controls help, then the throttle held over the first coins
        var script = InputScript.Parse("""
            4.5 press Return
            4.55 release Return
            5.5 press Return
            5.55 release Return
            6 press UpArrow
            """, "keys", errors)!;
        int collected = 0;
        int code = WindowHost.Run(new PlayOptions { Scene = "level1", Frames = 60 * 11, TargetFps = 0, FrameTime = 1f / 60f, DataDir = folder, Inputs = script, NoAds = true },
            GameSetup.RegisterAll, _ => collected = GamePlayUIManager.totalCoinscollected);
        Assert.Equal(0, code);
        Assert.True(collected > 0, "no coin was taken");
        Assert.Equal(collected, KeyValueStore.Open(Path.Combine(folder, Prefs.FileName)).GetInt("totalCoins"));
    }
}
