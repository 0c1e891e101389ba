using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Tells the player on screen, not only in the log, when the saved game could not be used as it was
/// (<see cref="KeyValueStore.Problem"/>): a box at the top of the screen over every scene, kept across
/// scene loads for <see cref="Seconds"/> or until Return or a click on it dismisses it. Shown once per opened store.
/// </summary>
public sealed class SavedGameNotice : Behaviour
{
    public const float Seconds = 12f;
    static KeyValueStore? toldFor;

    float left = Seconds;
    public UiLabel? label;

    /// <summary>Shows the notice when the store in use has a problem the player has not been told of.</summary>
    public static SavedGameNotice? ShowIfNeeded()
    {
        var store = Prefs.Store;
        if (store.Problem is not { } text || ReferenceEquals(toldFor, store)) return null;
        toldFor = store;
        var canvas = UiBuilder.Canvas("SavedGameNotice", sortOrder: 990);
        var box = UiBuilder.Panel(canvas.Transform, "box", UiAnchor.Top, new Vector2(0, -20), new Vector2(1100, 110), new Color(0.45f, 0.1f, 0.08f, 0.95f), 16f);
        var notice = canvas.GameObject.AddComponent<SavedGameNotice>();
        notice.label = UiBuilder.Label(box.Transform, "text", text + "\n(Return to close)", UiAnchor.Stretch, Vector2.Zero, new Vector2(-40, -16), 22f, Color.White);
        notice.label.WrapWidth = 1040f;
        var button = box.GameObject.AddComponent<UiButton>();
        button.OnClick += () => Destroy(canvas.GameObject);
        DontDestroyOnLoad(canvas.GameObject);
        return notice;
    }

    /// <summary>Forgets which store was reported (tests).</summary>
    public static void Forget() => toldFor = null;

    protected override void Update()
    {
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f || Input.GetKeyDown(KeyCode.Return)) Destroy(GameObject);
    }
}
