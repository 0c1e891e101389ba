namespace Skarvel.Platform;

/// <summary>Runs the engine's tweens (placeholder until the tween layer lands).</summary>
public sealed class TweenRunner
{
    internal void Update(float scaledDelta, float unscaledDelta) { }
    internal void StopAll() { }
}
