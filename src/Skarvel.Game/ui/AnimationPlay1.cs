using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The helicopter finish pick-up; without the helicopter it leaves the finish to the other finish animations.</summary>
public sealed class AnimationPlay1 : FinishPickUp
{
    public static AnimationPlay1? instance;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override IEnumerator PickUp() => HelicopterPickUp();

    public override void PlayAnim() => StartCoroutine(HandOverNextFrame());

    IEnumerator HandOverNextFrame()
    {
        yield return null;
        HandOver();
        if (body != null && SmoothFollow.instance is { } camera) camera.target = body.Transform;
    }
}
