using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Current and next level numbers of a race scene (a count of its own, apart from the scene's level number).</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    public int MaxNoOfLevels;
    public int currentLevel;
    public int nextLevel;

    public int GetCurrentLevel => currentLevel;
    public int GetNextLevel => nextLevel;

    protected override void Awake()
    {
        instance = this;
        MaxNoOfLevels = 42;
        currentLevel = SavedKeys.CurrentDisplayedLevel.Get();
        nextLevel = currentLevel + 1;
    }
}
