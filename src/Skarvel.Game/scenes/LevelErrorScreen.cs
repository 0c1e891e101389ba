using System.Numerics;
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
        var canvas = UiBuilder.Canvas("LevelError");
        UiBuilder.Panel(canvas.Transform, "backdrop", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.12f, 0.08f, 0.1f));
        var screen = canvas.GameObject.AddComponent<LevelErrorScreen>();
        var label = UiBuilder.Label(canvas.Transform, "message", "", UiAnchor.Stretch, Vector2.Zero, new Vector2(-120, -120), 24f, alignment: TextAnchor.MiddleLeft);
        label.WrapWidth = 1100f;
        screen.message = label.GameObject;
        Hud.SetText(screen.message, "This level could not be loaded:\n" + string.Join("\n", lastErrors) + "\n\nPress Return to ride level 1.");
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)) && Engine.Current.Scenes.Exists("level1"))
            Engine.Current.Scenes.LoadScene("level1");
    }
}
