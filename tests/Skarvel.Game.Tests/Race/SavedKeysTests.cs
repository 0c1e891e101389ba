using System.Reflection;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

[Collection("Game")]
public class SavedKeysTests
{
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
        SavedKeys.ChallengeWith(4).Set(2);
        SavedKeys.Level(4).Set(-1);
        Assert.Equal(2, SavedKeys.ChallengeWith(4).Get());
        Assert.Equal(-1, SavedKeys.Level(4).Get());
    }

    [Fact]
    public void No_two_fixed_keys_share_a_spelling()
    {
        var names = typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null) switch { IntPref i => i.Key, FloatPref x => x.Key, TextPref t => t.Key, _ => null })
            .Where(k => k != null).ToList();
        Assert.Equal(34, names.Count);
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void A_key_written_with_another_type_reads_as_the_default()
    {
        Prefs.SetString(SavedKeys.Help.Key, "yes");
        Assert.Equal(0, SavedKeys.Help.Get());
        SavedKeys.Help.Set(1);
        Assert.Equal(1, SavedKeys.Help.Get());
    }
}
