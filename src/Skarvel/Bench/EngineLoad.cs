using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// A load for the engine loop: many live objects with per-frame, per-step and late calls, looping
/// timed sequences, and running tweens. Work per call is tiny so the figure is the engine's own cost.
/// </summary>
internal sealed class BusyBehaviour : Behaviour
{
    static readonly WaitForSeconds shortWait = new(0.05f);
    public float Phase;
    public bool RunSequence;

    protected internal override void Start()
    {
        if (RunSequence) StartCoroutine(Loop());
    }

    protected internal override void Update() => Phase += Time.DeltaTime;
    protected internal override void FixedUpdate() => Phase -= 0.0001f;
    protected internal override void LateUpdate() => Phase *= 0.9999f;

    IEnumerator Loop()
    {
        while (true)
        {
            Phase += 1f;
            yield return shortWait;
            yield return null;
        }
    }
}

internal static class EngineLoad
{
    /// <summary>Builds <paramref name="count"/> objects, one in five running a sequence and one in five a tween.</summary>
    public static void Build(int count)
    {
        var root = new GameObject("bench-root");
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("busy" + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 25, i / 25, 0);
            var b = go.AddComponent<BusyBehaviour>();
            b.RunSequence = i % 5 == 0;
            if (i % 5 == 1) BenchTweens.StartLooping(go.Transform);
        }
    }
}
