using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The main menu's slide-in: the three buttons start off screen (help to the right, play and
/// upgrade to the left) and slide home one after another with the swipe sound; the scene-changing
/// buttons act only once all three are in (or at once when the component is switched off early).
/// </summary>
public sealed class Effects : Behaviour
{
    public const float HalfCycle = 0.3f;

    public GameObject? play, help, upgrade;
    public RectTransform? playRect, helpRect, upgradeRect;
    public Vector3 playActualPos, helpActualPos, upgradeActualPos;
    bool done;

    protected override void Awake()
    {
        ButtonHandler.isPressedable = false;
        playRect = play?.GetComponent<RectTransform>();
        helpRect = help?.GetComponent<RectTransform>();
        upgradeRect = upgrade?.GetComponent<RectTransform>();
        playActualPos = play?.Transform.LocalPosition ?? default;
        helpActualPos = help?.Transform.LocalPosition ?? default;
        upgradeActualPos = upgrade?.Transform.LocalPosition ?? default;
        float half = CanvasWidth() * 0.5f;
        Off(help, helpRect, half);
        Off(play, playRect, -half);
        Off(upgrade, upgradeRect, -half);
    }

    float CanvasWidth()
    {
        var canvas = GetComponentInParent<Canvas>();
        return canvas != null ? canvas.CanvasSize.X : Screen.Width;
    }

    static void Off(GameObject? button, RectTransform? rect, float edge)
    {
        if (button == null) return;
        float width = rect?.Size.X ?? 0f;
        var p = button.Transform.LocalPosition;
        button.Transform.LocalPosition = new Vector3(edge + MathF.Sign(edge) * width, p.Y, p.Z);
    }

    protected override void Start() => StartCoroutine(SlideIn());

    IEnumerator SlideIn()
    {
        yield return new WaitForSeconds(0.25f);
        Slide(play, playActualPos);
        yield return new WaitForSeconds(0.7f * HalfCycle);
        Slide(help, helpActualPos);
        yield return new WaitForSeconds(0.7f * HalfCycle);
        Slide(upgrade, upgradeActualPos);
        yield return new WaitForSeconds(HalfCycle);
        done = true;
        ButtonHandler.isPressedable = true;
    }

    static void Slide(GameObject? button, Vector3 home)
    {
        PlaySound.instance?.playSwipeSound();
        if (button != null) Tween.MoveLocal(button.Transform, home, HalfCycle).SetEase(Ease.OutSine);
    }

    protected override void OnDisable()
    {
        ButtonHandler.isPressedable = true;
        if (done) return;
        // left during the slide: the buttons are put home so they work where the player sees them
        foreach (var (b, home) in new[] { (play, playActualPos), (help, helpActualPos), (upgrade, upgradeActualPos) })
            if (b != null && b.IsAlive) { Tween.Cancel(b.Transform); b.Transform.LocalPosition = home; }
    }
}
