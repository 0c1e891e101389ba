using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race scenes: "level" + n built from the level file n, the tutorial "Help_Tutorial_1" (built
/// from level 1 with the tutorial bike), and "LevelError", the safe scene the game goes to when a
/// level file cannot be used.
/// </summary>
public static class LevelScenes
{
    public const string ErrorScene = "LevelError";
    public const string TutorialScene = "Help_Tutorial_1";

    public static void Register(SceneManager scenes)
    {
        foreach (int n in LevelLoader.ShippedLevels())
        {
            var file = LevelLoader.PathOf(n);
            string name = "level" + n.ToString(CultureInfo.InvariantCulture);
            // a scene of that name registered before (a test bench's) is kept
            if (!scenes.Exists(name)) scenes.Register(name, _ => BuildFromFile(file));
        }
        if (!scenes.Exists(TutorialScene)) scenes.Register(TutorialScene, _ => BuildFromFile(LevelLoader.PathOf(1)));
        if (!scenes.Exists(ErrorScene)) scenes.Register(ErrorScene, _ => LevelErrorScreen.Build());
    }

    /// <summary>Builds a race scene from a level file, or logs why it cannot and goes to the safe scene.</summary>
    public static void BuildFromFile(string file)
    {
        var level = LevelLoader.TryLoad(file, out var errors);
        if (level == null)
        {
            foreach (var e in errors) Debug.LogError("Level file unusable: " + e);
            LevelErrorScreen.lastErrors = errors.Select(e => e.ToString()).ToList();
            Engine.Current.Scenes.LoadScene(ErrorScene);
            return;
        }
        try
        {
            LevelBuilder.Build(level);
        }
        catch (Exception e)
        {
            // a level the checker let through that still cannot be built: the same safe screen, never a black one
            Debug.LogError($"Level file unusable: {file}: the scene could not be built: {e}");
            LevelErrorScreen.lastErrors = [$"{Path.GetFileName(file)}: the level could not be built ({e.GetType().Name}: {e.Message})"];
            Engine.Current.Scenes.LoadScene(ErrorScene);
        }
    }
}
