using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A never-ending pulse: the node swells to <see cref="wobbleAmount"/> × its scale over <see cref="dur"/> seconds and back, eased in and out.</summary>
public sealed class WobbleEffect : Behaviour
{
    public float dur = 0.5f;
    public float wobbleAmount = 1.1f;
    public Vector3 actualScale, wobbleScale;

    protected override void Start()
    {
        actualScale = Transform.LocalScale;
        scaleIn();
    }

    public void scaleIn()
    {
        wobbleScale = actualScale * wobbleAmount;
        Tween.Scale(Transform, wobbleScale, dur).SetEase(Ease.InOutSine).OnComplete(scaleOut);
    }

    public void scaleOut() => Tween.Scale(Transform, actualScale, dur).SetEase(Ease.InOutSine).OnComplete(scaleIn);
}
