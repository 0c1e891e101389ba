using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The safe scene shown when a level file cannot be used: it lists the problems; Esc or Return loads the first level.</summary>
public sealed class LevelErrorScreen : Behaviour
{
    /// <summary>The problems of the last level that failed to load.</summary>
    public static List<string> lastErrors = new();

    public GameObject? message;

    public static void Build()
    {
        Time.TimeScale = 1f;
        var root = new GameObject("LevelError");
        var screen = root.AddComponent<LevelErrorScreen>();
        screen.message = new GameObject("message", root.Transform);
        Hud.SetText(screen.message, "This level could not be loaded:\n" + string.Join("\n", lastErrors) + "\n\nPress Return to ride level 1.");
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)) && Engine.Current.Scenes.Exists("level1"))
            Engine.Current.Scenes.LoadScene("level1");
    }
}
