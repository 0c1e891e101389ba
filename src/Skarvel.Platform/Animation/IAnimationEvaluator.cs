namespace Skarvel.Platform;

/// <summary>A player the <see cref="AnimationRunner"/> advances and samples once a frame.</summary>
internal interface IAnimationEvaluator
{
    void Evaluate(float scaledDelta, float unscaledDelta);
}
