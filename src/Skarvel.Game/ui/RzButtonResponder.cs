using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The standard <see cref="RzButtonListener"/>: scales to 0.9 (or 1.2) while pressed and back on
/// release, in real time. Button 0 does not react while the level list is not scrollable; the
/// component switches itself off once the next level is unlocked.
/// </summary>
public class RzButtonResponder : RzButtonListener
{
    public static bool isbuttonHold;
    public int buttonNumber;

    public override void OnStart() => Transform.LocalScale = ActualScale;

    protected override void OnDisable()
    {
        if (ActualScale != default) Transform.LocalScale = ActualScale;
    }

    public override void OnButtonDown()
    {
        if (isbuttonHold) return;
        if (!LevelSelection.isSetScrollable && buttonNumber == 0) return;
        if (zoomType is ZoomType.zoomOut or ZoomType.zoomIn)
        {
            Tween.Cancel(Transform);
            Tween.Scale(Transform, ActualScale * (zoomType == ZoomType.zoomOut ? 0.9f : 1.2f), ButtonEffect.PressSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale();
        }
        isbuttonHold = true;
    }

    public override void OnButtonUp()
    {
        if (zoomType is ZoomType.zoomOut or ZoomType.zoomIn)
        {
            Tween.Cancel(Transform);
            Tween.Scale(Transform, ActualScale, ButtonEffect.PressSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale();
        }
        isbuttonHold = false;
    }

    public override void OnUpdate()
    {
        if (LevelStats.isNextLevelUnlocked == 1) Enabled = false;
    }
}
