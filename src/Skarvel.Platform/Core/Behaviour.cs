using System.Collections;

namespace Skarvel.Platform;

/// <summary>
/// Base of game scripts: a <see cref="Component"/> that can run timed sequences.
/// A sequence is a C# iterator; each value it yields says what to wait for:
/// <c>null</c> (the next frame), <see cref="WaitForSeconds"/> (scaled time),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, another <see cref="Coroutine"/> or a nested iterator.
/// The first step runs at once. Sequences stop when the behaviour is destroyed or its
/// object is deactivated.
/// </summary>
public abstract class Behaviour : Component
{
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Sequences.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Engine.Current.Sequences.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Current.Sequences.StopAll(this);

    /// <summary>Calls an action after a delay in scaled time (cancelled with the behaviour's sequences).</summary>
    public Coroutine Invoke(Action action, float delay) => StartCoroutine(InvokeAfter(action, delay));

    public Coroutine InvokeRepeating(Action action, float delay, float interval) => StartCoroutine(InvokeEvery(action, delay, interval));

    static IEnumerator InvokeAfter(Action action, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }

    static IEnumerator InvokeEvery(Action action, float delay, float interval)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            action();
            yield return wait;
        }
    }

    protected static GameObject Instantiate(string template, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null, Transform? parent = null) =>
        Templates.Instantiate(template, position, rotation, parent);
}
