using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The safe scene shown when a level file cannot be used: a header, the problems (as many as fit,
/// then how many more there are, all of them being in the log file), and the hint; Esc or Return
/// loads the first level. Header and hint keep their places however many problems there are.
/// </summary>
public sealed class LevelErrorScreen : Behaviour
{
    /// <summary>The problems of the last level that failed to load.</summary>
    public static List<string> lastErrors = new();

    /// <summary>Problems listed on the screen; the rest are counted.</summary>
    public const int ShownErrors = 10;
    /// <summary>Characters of one problem shown; a longer one is cut with "…".</summary>
    public const int ShownLength = 160;

    public const string HeaderText = "This level could not be loaded:";
    public const string HintText = "Press Return to ride level 1.";

    public GameObject? header, message, hint;

    public static void Build()
    {
        Time.TimeScale = 1f;
        var canvas = UiBuilder.Canvas("LevelError");
        UiBuilder.Panel(canvas.Transform, "backdrop", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.12f, 0.08f, 0.1f));
        var screen = canvas.GameObject.AddComponent<LevelErrorScreen>();
        screen.header = UiBuilder.Label(canvas.Transform, "header", HeaderText, UiAnchor.Top, new Vector2(0, -40), new Vector2(1100, 50), 30f,
            alignment: TextAnchor.MiddleLeft, bold: true).GameObject;
        var label = UiBuilder.Label(canvas.Transform, "message", "", UiAnchor.Stretch, new Vector2(0, 0), new Vector2(-180, -220), 20f, alignment: TextAnchor.UpperLeft);
        label.WrapWidth = 1100f;
        screen.message = label.GameObject;
        screen.hint = UiBuilder.Label(canvas.Transform, "hint", HintText, UiAnchor.Bottom, new Vector2(0, 40), new Vector2(1100, 50), 28f,
            alignment: TextAnchor.MiddleLeft, bold: true).GameObject;
        Hud.SetText(screen.message, ListText(lastErrors));
    }

    /// <summary>The problems as the screen lists them: the first <see cref="ShownErrors"/>, each cut to <see cref="ShownLength"/> characters, then a count of the rest.</summary>
    public static string ListText(IReadOnlyList<string> errors)
    {
        var lines = errors.Take(ShownErrors).Select(e => e.Length > ShownLength ? e[..(ShownLength - 1)] + "…" : e).ToList();
        if (errors.Count > ShownErrors)
            lines.Add($"… and {errors.Count - ShownErrors} more (every problem is in the log file)");
        return string.Join("\n", lines);
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)) && Engine.Current.Scenes.Exists("level1"))
            Engine.Current.Scenes.LoadScene("level1");
    }
}
