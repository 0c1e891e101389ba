using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// Tween load for the engine benchmark: every chosen object bobs on an endless ping-pong move and
/// runs a timed sequence that keeps starting short tweens (a scale punch, a turn with a
/// completion call, a value blend), so tween records are made and recycled all the time. Callbacks
/// and waits are made once per object, so a steady frame allocates nothing.
/// </summary>
internal static class BenchTweens
{
    public static void StartLooping(Transform t)
    {
        Tween.MoveLocal(t, t.LocalPosition + new Vector3(0f, 0.5f, 0f), 0.4f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong);
        t.GameObject.AddComponent<TweenChain>();
    }

    /// <summary>A sequence of short tweens on its own object, started one after another forever.</summary>
    sealed class TweenChain : Behaviour
    {
        readonly WaitForSeconds gap = new(0.1f);
        Action? onTurned;
        Action<float>? onBlend;
        public int Turns;
        public float Blend;

        protected internal override void Start()
        {
            onTurned = () => Turns++;
            onBlend = v => Blend = v;
            StartCoroutine(Run());
        }

        IEnumerator Run()
        {
            var t = Transform;
            while (true)
            {
                Tween.PunchScale(t, new Vector3(0.2f, 0.2f, 0.2f), 0.15f);
                yield return gap;
                Tween.RotateBy(t, new Vector3(0f, 0f, 90f), 0.2f).SetEase(Ease.OutBack).OnComplete(onTurned);
                yield return gap;
                Tween.Value(0f, 1f, 0.1f, onBlend!, GameObject).SetEase(Ease.OutCubic);
                yield return gap;
                yield return null;
            }
        }
    }
}
