using System.Globalization;

namespace Skarvel.Game;

/// <summary>
/// The mission map's 30 slot states (0 locked, 1 new, 2 completed, 3 played), read from
/// "levelUnlockStatus" when the statistics object is created; the completed slots give the
/// <see cref="GameStatistics.Complete_X_Challenge"/> counter.
/// </summary>
public static class LevelStatusManager
{
    public const int Slots = 30;
    public static readonly int[] levelUnlockStatus = new int[Slots];
    public static int selectedLevelIndex;

    public static void fillLevelUnlockStatusArray()
    {
        GameStatistics.Complete_X_Challenge = 0;
        var text = SavedKeys.LevelUnlockStatus.Get();
        Array.Clear(levelUnlockStatus);
        if (string.IsNullOrEmpty(text))
        {
            levelUnlockStatus[0] = 1;
            return;
        }
        var pieces = text.Split(':', Slots + 1);
        for (int i = 0; i < Slots; i++)
        {
            int state = i < pieces.Length && int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
            levelUnlockStatus[i] = state;
            if (state == 2) GameStatistics.Complete_X_Challenge++;
        }
    }
}
