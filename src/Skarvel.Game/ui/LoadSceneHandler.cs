using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The boot scene: prepares the saved game (first-run level locks and bike keys), creates the
/// objects kept for the whole run (counters, notifier, unlock tracker, day counter), then sends a
/// player with at most 14 stars gathered overall to the tutorial and everybody else to "FirstScene".
/// </summary>
public sealed class LoadSceneHandler : Behaviour
{
    public const string SceneName = "Boot";

    /// <summary>Stars overall above which the tutorial is skipped.</summary>
    public const int TutorialStars = 14;

    protected override void Awake()
    {
        LevelSelection.FirstRunInit();
        BikeSelection.FirstRunInit();
        KeptObjects.Ensure();
    }

    protected override void Start()
    {
        ButtonHandler.Load(BootTarget());
    }

    /// <summary>Where the boot goes for the stored star total.</summary>
    public static string BootTarget() => SavedKeys.ActualStarsCollected.Get() > TutorialStars ? MenuScenes.FirstScene : LevelScenes.TutorialScene;

    public static void Build()
    {
        Time.TimeScale = 1f;
        var canvas = UiBuilder.Canvas("Boot");
        UiBuilder.Panel(canvas.Transform, "backdrop", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, MenuStyle.Night);
        MenuStyle.Title(canvas.Transform, "SKARVEL", new Vector2(0, -300), 72f);
        canvas.GameObject.AddComponent<LoadSceneHandler>();
    }
}
