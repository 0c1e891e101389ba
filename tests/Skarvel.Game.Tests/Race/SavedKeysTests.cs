/*
 * Checks the spelling, type and default of the saved game's keys against tables written out by
 * hand, and how values read back through Prefs. KeyTable and AddedKeys hold the expectation;
 * FixedKeys collects the actual keys by reflection over the static fields of SavedKeys, with
 * Describe turning each into a comparable tuple. Keys built from a number come from methods, which
 * that reflection does not see, so they have a theory of their own. The store is shared static
 * state, so each test begins from a reset.
 */
using System.Reflection;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

[Collection("Game")]
public class SavedKeysTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before each one and no value
    /// set by one test is read by the next.
    /// </summary>
    public SavedKeysTests() => GameSetup.ResetForTests();

    [Fact]
    public void A_fresh_store_reads_the_documented_defaults()
    {
        Assert.Equal(0, SavedKeys.Help.Get());
        Assert.Equal(0, SavedKeys.Buttons.Get());
        Assert.Equal(0, SavedKeys.SavedScore.Get());
        Assert.Equal(0, SavedKeys.TotalCoins.Get());
        Assert.Equal(1, SavedKeys.NewLevel.Get());
        Assert.Equal(1, SavedKeys.CurrentDisplayedLevel.Get());
        Assert.Equal(1, SavedKeys.SelectedPlayer.Get());
        Assert.Equal(1, SavedKeys.ConsecutiveDay.Get());
        Assert.Equal(3, SavedKeys.PlayerStats(1).Get());
        Assert.Equal(-1, SavedKeys.PlayerStats(2).Get());
        Assert.Equal(0, SavedKeys.Level(7).Get());
        Assert.Equal("", SavedKeys.PreviousDateTime.Get());
        Assert.Equal(0f, SavedKeys.AccelVal.Get());
    }

    [Fact]
    public void Composite_keys_append_the_number_without_padding()
    {
        Assert.Equal("level12", SavedKeys.Level(12).Key);
        Assert.Equal("Level_12ChallengeWith", SavedKeys.ChallengeWith(12).Key);
        Assert.Equal("BikeStatus_3", SavedKeys.BikeStatus(3).Key);
        Assert.Equal("PlayerStats_10", SavedKeys.PlayerStats(10).Key);
        Assert.Equal("BestStars_1", SavedKeys.BestStarsOf(1).Key);
    }

    [Fact]
    public void Lock_state_and_challenge_count_of_a_level_are_separate_keys()
    {
        // The two keys for level 4 are "Level_4ChallengeWith" and "level4". Both are written
        // before either is read, so a shared key would make the first read give -1 instead of 2.
        SavedKeys.ChallengeWith(4).Set(2);
        SavedKeys.Level(4).Set(-1);
        Assert.Equal(2, SavedKeys.ChallengeWith(4).Get());
        Assert.Equal(-1, SavedKeys.Level(4).Get());
    }

    /// <summary>The saved game's table of keys: spelling, type and the default a reader gets when the key is absent.</summary>
    static readonly (string Key, Type Type, object Default)[] KeyTable =
    [
        // race and coins
        ("savedScore", typeof(int), 0), ("totalCoins", typeof(int), 0), ("actualStarsCollected", typeof(int), 0),
        ("BestStars", typeof(int), 0), ("Help", typeof(int), 0), ("Buttons", typeof(int), 0), ("loopCount", typeof(int), 0),
        // levels and challenges
        ("flag11", typeof(int), 0), ("Newlevel", typeof(int), 1), ("CurrentDisplayedLevel", typeof(int), 1),
        ("LevelsCompleted", typeof(int), 0), ("levelUnlockStatus", typeof(string), ""), ("EndlessHighestScore", typeof(int), 0),
        // bikes and riders
        ("flagNew", typeof(int), 0), ("selectedPlayer", typeof(int), 1),
        // achievement counters
        ("Collect_X_Coins", typeof(int), 0), ("Crashed_X_Times", typeof(int), 0), ("Complet_X_Levels", typeof(int), 0),
        ("Collect_X15_Coins_X_Times", typeof(int), 0),
        // daily streak
        ("PreviousDateTime", typeof(string), ""), ("consecutiveDay", typeof(int), 1), ("receivedRewardDayNum", typeof(int), 0),
        // settings
        ("isSoundOn", typeof(int), 0), ("isSoundEnabled", typeof(int), 0), ("isMusicEnabled", typeof(int), 0),
        ("flag", typeof(float), 0f), ("accelVal", typeof(float), 0f),
        // cross-promotion
        ("IsNewAppIDRegistered", typeof(int), 0), ("IsDeviceRegistered", typeof(int), 0), ("AppIDPlayerPrefs", typeof(string), ""),
    ];

    /// <summary>Keys the desktop game adds beside that table, agreed by every part that uses them.</summary>
    static readonly (string Key, Type Type, object Default)[] AddedKeys =
    [
        ("MusicVolume", typeof(float), 1f), ("EffectsVolume", typeof(float), 1f), ("Fullscreen", typeof(int), 0),
        ("WindowSize", typeof(string), "1280x720"), ("ShowTouchControls", typeof(int), -1), ("AdsEnabled", typeof(int), 1),
        ("PromoServiceUrl", typeof(string), ""), ("ShowLiveGhost", typeof(int), 1),
    ];

    /// <summary>
    /// Puts the three preference types into one tuple shape that can be compared with the table
    /// rows; anything else, null included, gives null and is dropped by FixedKeys.
    /// </summary>
    static (string Key, Type Type, object Default)? Describe(object? pref) => pref switch
    {
        IntPref i => (i.Key, typeof(int), i.Default),
        FloatPref f => (f.Key, typeof(float), f.Default),
        TextPref t => (t.Key, typeof(string), t.Default),
        _ => null,
    };

    /// <summary>
    /// Only public static fields are looked at, so a key added to SavedKeys as such a field is
    /// picked up without touching this method.
    /// </summary>
    static List<(string Key, Type Type, object Default)> FixedKeys() => typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => Describe(f.GetValue(null))).Where(d => d != null).Select(d => d!.Value).ToList();

    [Fact]
    public void Every_fixed_key_of_the_table_is_spelt_typed_and_defaulted_as_written_and_no_other_key_creeps_in()
    {
        var keys = FixedKeys();
        // Two fields with the same key would overwrite each other's saved value; the distinct
        // count would then be lower than the field count.
        Assert.Equal(keys.Count, keys.Select(k => k.Key).Distinct(StringComparer.Ordinal).Count());
        // Tuples compare by value and the boxed defaults compare with their type, so a float key
        // with default 0f does not match a row holding the int 0.
        foreach (var row in KeyTable)
            Assert.True(keys.Contains(row), $"the saved game has no key \"{row.Key}\" ({row.Type.Name}, default {row.Default})");
        // The reverse direction: a new fixed key must be entered in one of the two tables before
        // this passes.
        foreach (var key in keys)
            Assert.True(KeyTable.Contains(key) || AddedKeys.Contains(key), $"\"{key.Key}\" ({key.Type.Name}, default {key.Default}) is in no table of keys");
    }

    [Theory]
    [InlineData(3, "level3", 0)]
    [InlineData(3, "Level_3ChallengeWith", 0)]
    [InlineData(5, "BikeStatus_5", 0)]
    [InlineData(1, "PlayerStats_1", 3)]
    [InlineData(4, "PlayerStats_4", -1)]
    [InlineData(2, "BestStars_2", 0)]
    public void Numbered_keys_are_spelt_and_defaulted_as_the_table_says(int n, string key, int defaultValue)
    {
        // Builds the five numbered keys for n and picks the one spelt exactly as expected. For n =
        // 3 that tells "level3" from "Level_3ChallengeWith"; Single fails on no match as well as
        // on two.
        var all = new[] { SavedKeys.Level(n), SavedKeys.ChallengeWith(n), SavedKeys.BikeStatus(n), SavedKeys.PlayerStats(n), SavedKeys.BestStarsOf(n) };
        var pref = Assert.Single(all, p => p.Key == key);
        Assert.Equal(defaultValue, pref.Default);
        Assert.Equal(defaultValue, pref.Get());
    }

    [Fact]
    public void A_key_written_with_another_type_reads_as_the_default()
    {
        // Stores text under an int key: the read falls back to 0 instead of throwing, and a later
        // Set replaces the text so that 1 is read back.
        Prefs.SetString(SavedKeys.Help.Key, "yes");
        Assert.Equal(0, SavedKeys.Help.Get());
        SavedKeys.Help.Set(1);
        Assert.Equal(1, SavedKeys.Help.Get());
    }
}
