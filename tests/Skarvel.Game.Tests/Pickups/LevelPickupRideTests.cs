/*
 * Rides each shipped level in a headless simulation with the up arrow held, then compares what was
 * collected with what the level file lays out. Star events arrive through a static event during
 * the run, and the totals are read afterwards from static fields and from the counters the handler
 * kept.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Pickups;

[Collection("Game")]
public class LevelPickupRideTests
{
    /// <summary>
    /// The second number is the simulated riding time in seconds; a ride too short to reach the
    /// last pickups would fail the totals below.
    /// </summary>
    [Theory]
    [InlineData(1, 42)]
    [InlineData(2, 60)]
    [InlineData(3, 56)]
    public void Holding_the_throttle_through_a_shipped_level_takes_every_coin_an_unbroken_star_run_and_all_ten_markers(int level, int seconds)
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = Path.Combine(AppContext.BaseDirectory, "content");
        var file = LevelLoader.Load(LevelLoader.PathOf(level));
        var pickups = file.Pickups!;
        int coins = pickups.Coins.Sum(g => PickupSceneBuilder.CoinPositions(g).Count());
        Assert.Equal(file.CoinTarget, coins);
        Assert.True(pickups.Themes.Count >= 3);

        var stars = new List<string>();
        StarRunCounter? run = null;
        ThemeManager? themes = null;
        void Note(string e)
        {
            if (!e.StartsWith("Star:", StringComparison.Ordinal)) return;
            stars.Add(e);
            // the scene is gone once the run ends: keep hold of its counters
            run = GamePlayUIManager.instance!.StarRun();
            themes = ThemeManager.instance;
        }
        // The event is static, so the handler must come off in the finally block or it would also
        // run in later tests.
        PickupEvents.Raised += Note;
        try
        {
            var sim = new RaceSimulation { Level = level, Inputs = InputScript.Hold(KeyCode.UpArrow), Seconds = seconds };
            Assert.NotNull(sim.Run(new List<string>()));
        }
        finally { PickupEvents.Raised -= Note; }

        Assert.False(BikeController.crashed);
        Assert.Equal(coins, GamePlayUIManager.coinsCollected);
        Assert.Equal(Enumerable.Range(1, pickups.Stars.Count).Select(n => "Star:" + n), stars);
        Assert.Equal(pickups.Stars.Count, run!.continousStarsCollected);
        Assert.Equal(10, run.crossedCount);
        // Integer division: one theme step for every two stars, so 7 stars would give 3.
        Assert.Equal(pickups.Stars.Count / 2, themes!.ThemeNumber);
    }
}
