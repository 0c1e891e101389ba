namespace Skarvel.Game;

/// <summary>Rider selection as stored (minimal: the rider records come with the progression layer).</summary>
public static class PlayerPresfManager
{
    /// <summary>The chosen rider's (and bike's) one-based number.</summary>
    public static int Prefs_Selected_Player_Num => SavedKeys.SelectedPlayer.Get();
}
