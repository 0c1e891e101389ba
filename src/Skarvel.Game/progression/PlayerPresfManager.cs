using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The rider-related saved keys and their in-memory copies.</summary>
public static class PlayerPresfManager
{
    public const string selectedPlayer = "selectedPlayer";
    public const string key_PlayerStats = "PlayerStats_";

    public static int selectedPlayerNum = 1;
    public static int consecutiveDay = 1;
    public static int receivedRewardDayNum;
    /// <summary>Unlock state per rider number (element 0 unused).</summary>
    public static int[] playersStatsValue = [0, 3];

    /// <summary>The stored selected rider number (1 when absent).</summary>
    public static int Prefs_Selected_Player_Num { get => SavedKeys.SelectedPlayer.Get(); set => SavedKeys.SelectedPlayer.Set(value); }
    public static int Prefs_ConsecutiveDay { get => SavedKeys.ConsecutiveDay.Get(); set => SavedKeys.ConsecutiveDay.Set(value); }
    public static int Prefs_ReceivedRewardDayNum { get => SavedKeys.ReceivedRewardDayNum.Get(); set => SavedKeys.ReceivedRewardDayNum.Set(value); }

    /// <summary>Loads the rider keys for a list of <paramref name="numberOfPlayers"/> riders.</summary>
    public static void Init(int numberOfPlayers)
    {
        Debug.Log("Init");
        numberOfPlayers = Math.Max(1, numberOfPlayers);
        selectedPlayerNum = Prefs_Selected_Player_Num;
        if (selectedPlayerNum < 1 || selectedPlayerNum > numberOfPlayers)
        {
            Debug.LogWarning($"The saved rider {selectedPlayerNum.ToString(CultureInfo.InvariantCulture)} does not exist; rider 1 is selected");
            selectedPlayerNum = 1;
            Prefs_Selected_Player_Num = 1;
        }
        consecutiveDay = Prefs_ConsecutiveDay;
        playersStatsValue = new int[numberOfPlayers + 1];
        playersStatsValue[1] = SavedKeys.PlayerStats(1).Get();
        receivedRewardDayNum = Prefs_ReceivedRewardDayNum;
        for (int n = 2; n <= numberOfPlayers; n++) playersStatsValue[n] = SavedKeys.PlayerStats(n).Get();
    }

    /// <summary>Stores a rider's unlock state and reads it back into memory.</summary>
    public static void Prefs_SetPlayerStats(int i, int stats)
    {
        var key = SavedKeys.PlayerStats(i);
        key.Set(stats);
        if ((uint)i < (uint)playersStatsValue.Length) playersStatsValue[i] = key.Get();
    }

    /// <summary>A rider's in-memory state; a number outside the list reads as locked.</summary>
    public static int StatsOf(int number) => (uint)number < (uint)playersStatsValue.Length ? playersStatsValue[number] : (int)PlayerStatsEnum.PlayerStats.locked;

    /// <summary>Riders 2 and up unlocked but never picked (states 0, 1 or 2).</summary>
    public static int NewRiderCount()
    {
        int count = 0;
        for (int n = 2; n < playersStatsValue.Length; n++)
            if (playersStatsValue[n] is >= 0 and <= 2) count++;
        return count;
    }
}
