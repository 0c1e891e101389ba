/*
 * Checks what the menus keep between runs: level locks, bought bikes, the daily reward, the chosen
 * rider and the rider files. Where surviving a restart matters, the test puts a file-backed store
 * into Prefs.Store and later opens the same file again, which stands for a new start of the game.
 * The reward test also replaces the clock and runs the real menu scene in a headless host. The
 * store and the clock are static, so the constructor resets the game and Dispose puts neutral ones
 * back.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Menus;

/// <summary>What the menus keep in the saved game: level locks, bikes bought, daily claims, riders.</summary>
[Collection("Game")]
public sealed class SavedProgressTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so files left by one test or by a
    /// parallel run cannot be read by another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-menus-" + Guid.NewGuid().ToString("N"));
    string StoreFile => Path.Combine(folder, Prefs.FileName);

    public SavedProgressTests()
    {
        GameSetup.ResetForTests();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // The static clock and store are replaced before the folder goes, so nothing that runs
        // later still uses this test's time or its file.
        Clock.UseSystem();
        Prefs.Store = KeyValueStore.InMemory();
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_fresh_store_offers_only_level_1_and_a_level_the_save_never_heard_of_starts_locked()
    {
        LevelSelection.FirstRunInit();
        foreach (int n in LevelCatalog.Shipped) Assert.Equal(n == 1, !LevelSelection.IsLocked(n));
        // The loop runs to 30 whatever the catalog holds, so level numbers without a saved key are
        // covered as well and must read as locked.
        for (int n = 2; n <= 30; n++) Assert.True(LevelSelection.IsLocked(n), $"level {n} open");

        // an update ships a level beyond what the first run wrote
        Prefs.DeleteKey(SavedKeys.Level(3).Key);
        // Level 3's key is gone at this point, as in a save from before that level existed.
        // Running the first-run step again must not open it, and level 1 stays the highest
        // unlocked one.
        LevelSelection.FirstRunInit();
        Assert.True(LevelSelection.IsLocked(3));
        Assert.Equal(1, LevelSelection.HighestUnlocked());
    }

    [Fact]
    public void The_start_level_falls_back_to_the_highest_unlocked_one()
    {
        LevelSelection.FirstRunInit();
        // A stored 0 means open, so level 2 becomes the highest unlocked level and the fallback
        // for a locked, too large or zero number.
        SavedKeys.Level(2).Set(0);
        Assert.Equal(2, LevelSelection.PlayableOr(2));
        Assert.Equal(2, LevelSelection.PlayableOr(3));      // locked
        Assert.Equal(2, LevelSelection.PlayableOr(999));    // after the last level
        Assert.Equal(2, LevelSelection.PlayableOr(0));
    }

    [Fact]
    public void A_bike_is_bought_only_when_the_coins_cover_its_price_and_the_purchase_is_saved_at_once()
    {
        // A store on disk is needed here because the end of the test reads the file through a
        // second store.
        Prefs.Store = KeyValueStore.Open(StoreFile);
        BikeSelection.FirstRunInit();
        // One coin short of the 5000 price: the refusal must leave both the coins and the lock
        // alone. The same 4999 then covers the 2000 bike and leaves 2999.
        SavedKeys.TotalCoins.Set(4999);
        Assert.False(BikeSelection.TryBuy(2));               // 5000
        Assert.Equal(4999, SavedKeys.TotalCoins.Get());
        Assert.False(BikeSelection.IsModelUnlocked(2));
        Assert.True(BikeSelection.TryBuy(1));                // 2000
        Assert.False(BikeSelection.TryBuy(1));               // already owned
        Assert.False(BikeSelection.TryBuy(4));               // not for sale
        // No Prefs.Save is called in this test, so finding the new values in the file proves that
        // TryBuy saved them itself. The saved key counts one higher than the model number: model 1
        // is BikeStatus_2.
        var reopened = KeyValueStore.Open(StoreFile);
        Assert.Equal(2999, reopened.GetInt("totalCoins"));
        Assert.Equal(1, reopened.GetInt("BikeStatus_2"));
        Assert.Equal(0, reopened.GetInt("BikeStatus_3"));
    }

    [Fact]
    public void The_daily_reward_pays_once_a_day_survives_a_restart_and_a_new_streak_pays_again()
    {
        var day = new DateTime(2026, 3, 10, 9, 0, 0);
        // The lambda captures the variable, not its value, so assigning a new date to day further
        // down moves the game's clock.
        Clock.Use(() => day);
        Prefs.Store = KeyValueStore.Open(StoreFile);

        // Plays one start of the game: loads the first menu scene, closes any unlock alerts,
        // claims the reward if its panel opens, and saves. Returns the streak day that was paid,
        // or 0 when no panel opened.
        int Visit()
        {
            using var host = new HeadlessHost(GameSetup.RegisterAll);
            host.LoadScene(MenuScenes.FirstScene);
            host.Frames(3);
            var reward = DailyRewardHandler.instance!;
            // a rider unlocked by the streak is presented first; the reward follows its alert
            var notifier = LaunchNotification.instance!;
            // Several alerts may follow one another, so the loop closes them one at a time. The
            // frame after each close lets the next alert or the reward panel appear before the
            // condition is checked again.
            while (Hud.IsShown(notifier.unlockAlert))
            {
                Assert.False(Hud.IsShown(reward.panel));
                notifier.DeactiveUnlockAlert();
                host.Frame();
            }
            bool open = Hud.IsShown(reward.panel);
            if (open)
            {
                // Three claims in a row, two by button and one by direct call, must pay once; the
                // coin totals after each visit would show a double payment.
                reward.claimTodayReward!.Click();
                reward.claimTodayReward.Click();
                reward.ClaimReward();
                host.RunFor(3f);
                Assert.False(Hud.IsShown(reward.panel));
            }
            // The next visit opens the file anew, so the claim has to be written out before the
            // host is gone.
            Prefs.Save();
            return open ? PlayerPresfManager.consecutiveDay : 0;
        }

        // Day 1 pays 10. The restart on the same day pays nothing, day 2 adds 30 for a total of
        // 40, and after the four-day jump day 1 pays its 10 again, making 50.
        Assert.Equal(1, Visit());
        Assert.Equal(10, SavedKeys.TotalCoins.Get());
        Prefs.Store = KeyValueStore.Open(StoreFile);          // the game restarts the same day
        Assert.Equal(0, Visit());
        Assert.Equal(10, SavedKeys.TotalCoins.Get());

        day = day.AddDays(1);
        Prefs.Store = KeyValueStore.Open(StoreFile);
        Assert.Equal(2, Visit());
        Assert.Equal(40, SavedKeys.TotalCoins.Get());

        day = day.AddDays(4);                                 // a gap: day 1 again, and it pays
        Prefs.Store = KeyValueStore.Open(StoreFile);
        Assert.Equal(1, Visit());
        Assert.Equal(50, KeyValueStore.Open(StoreFile).GetInt("totalCoins"));
    }

    [Fact]
    public void A_saved_rider_outside_the_list_is_clamped_with_a_warning_and_a_missing_list_gives_one_rider()
    {
        var warnings = new List<string>();
        void Heard(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Debug.MessageLogged += Heard;
        try
        {
            // Rider 9 does not exist in a list of 4. The selection goes back to rider 1, not to
            // the nearest valid number, and the corrected value is also written to the save.
            SavedKeys.SelectedPlayer.Set(9);
            PlayerPresfManager.Init(4);
            Assert.Equal(1, PlayerPresfManager.selectedPlayerNum);
            Assert.Equal(1, SavedKeys.SelectedPlayer.Get());
            Assert.Contains(warnings, w => w.Contains("rider 9", StringComparison.Ordinal));
            Assert.Equal(-1, PlayerPresfManager.StatsOf(17));

            // The folder does not exist, so the list falls back to a single built-in rider, and
            // asking for number 5 still returns that one instead of failing.
            var none = PlayerList.LoadFolder(Path.Combine(folder, "no-riders"));
            Assert.Single(none.players);
            Assert.Equal("Rider", none.Rider(5).playerName);
        }
        finally { Debug.MessageLogged -= Heard; }
    }

    [Fact]
    public void The_shipped_riders_each_have_a_different_reachable_condition_and_a_bad_file_ends_the_list()
    {
        var riders = PlayerList.LoadFolder(PlayerList.RidersFolder).players;
        Assert.True(riders.Count >= 4);
        var reachable = new[] { PlayerData.UnlockType.Complet_X_Levels, PlayerData.UnlockType.Crashed_X_Times, PlayerData.UnlockType.Collect_X_Coins,
            PlayerData.UnlockType.Collect_X15_Coins_X_Times, PlayerData.UnlockType.Unlock_with_X_consecutive_days };
        // The first rider is skipped in the condition checks; the bike template check below covers
        // the whole list.
        var types = riders.Skip(1).Select(r => r.unlockType).ToList();
        // seven riders share five reachable kinds of condition: no two the same condition and threshold
        var conditions = riders.Skip(1).Select(r => (r.unlockType, r.valueToUnlock)).ToList();
        Assert.Equal(conditions.Count, conditions.Distinct().Count());
        Assert.All(types, t => Assert.Contains(t, reachable));
        Assert.All(riders, r => Assert.Contains(r.bikeTemplate, BikeTemplates.RegisterAll()));

        // Rider 2 has an unknown unlock type while rider 3 is valid. Loading stops at the first
        // bad file, so just "A" remains and rider 3 is not moved up into the gap.
        File.WriteAllText(Path.Combine(folder, "rider1.json"), """{ "format": 1, "name": "A" }""");
        File.WriteAllText(Path.Combine(folder, "rider2.json"), """{ "format": 1, "name": "B", "unlock": { "type": "Fly_To_Mars", "value": 2 } }""");
        File.WriteAllText(Path.Combine(folder, "rider3.json"), """{ "format": 1, "name": "C", "unlock": { "type": "Crashed_X_Times", "value": 2 } }""");
        var errors = new List<LevelError>();
        Assert.Null(PlayerList.Parse(File.ReadAllBytes(Path.Combine(folder, "rider2.json")), "rider2.json", 2, errors));
        Assert.Contains(errors, e => e.ToString().Contains("Fly_To_Mars", StringComparison.Ordinal));
        Assert.Equal(["A"], PlayerList.LoadFolder(folder).players.Select(p => p.playerName));
    }

    [Fact]
    public void The_unlock_alert_reads_the_rider_without_changing_its_threshold()
    {
        using var host = new HeadlessHost(GameSetup.RegisterAll);
        host.LoadScene(MenuScenes.PlayerSelection);
        host.Frame();
        var handler = GameObject.FindObjectOfType<PlayerUnlockHandler>()!;
        // A threshold of 0 is the edge case for the progress bar: 3 of 0 must show as a full bar,
        // and the 0 must stay in the rider's data and in the text.
        var rider = new PlayerData { playerName = "Zero", unlockType = PlayerData.UnlockType.Crashed_X_Times, valueToUnlock = 0 };
        handler.OnUnlockButtonPressed(rider, 3, handler.GameObject);
        Assert.Equal(0, rider.valueToUnlock);
        Assert.Equal("3/0", handler.text_stats!.Text);
        Assert.Equal(1f, handler.percentageBar!.FillAmount);
    }
}
