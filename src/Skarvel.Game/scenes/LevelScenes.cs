using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The race scenes: "level" + n for each shipped level file, and the safe scene shown when a level cannot be loaded.</summary>
public static class LevelScenes
{
    public const string ErrorScene = "LevelError";

    public static void Register(SceneManager scenes)
    {
    }
}
