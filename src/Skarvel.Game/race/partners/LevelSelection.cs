namespace Skarvel.Game;

/// <summary>Level selection state shared with the race (minimal: the selection screen comes later).</summary>
public static class LevelSelection
{
    /// <summary>False until the player has passed through the bike selection.</summary>
    public static bool isComingFromAreaScene;
    public static int selectedLevel;
}
