using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Smooth motion over a time: move, scale, rotate or blend a value to a target with an
/// <see cref="Ease"/>. Tweens run in scaled game time unless <see cref="TweenHandle.SetIgnoreTimeScale"/>
/// is set (so pausing at a tiny time scale freezes them); each one belongs to an object, stops
/// silently when that object is destroyed, and is found by <see cref="Cancel(GameObject, bool)"/>
/// and <see cref="CountRunning(GameObject)"/>. Start values are read when a tween starts (after its
/// delay); the last step sets exactly the end value, and the completion call comes after it.
/// </summary>
public static class Tween
{
    static TweenRunner Runner => Engine.Current.Tweens;

    // ----- moves -----

    /// <summary>Moves to a position, in world space or (with <paramref name="local"/>) in the parent's space.</summary>
    public static TweenHandle Move(Transform target, Vector3 to, float time, bool local = false) =>
        TransformTween(local ? TweenKind.LocalPosition : TweenKind.Position, target, to, time, -1);

    public static TweenHandle MoveLocal(Transform target, Vector3 to, float time) => Move(target, to, time, true);

    public static TweenHandle MoveX(Transform target, float to, float time) => TransformTween(TweenKind.Position, target, new Vector3(to, 0, 0), time, 0);
    public static TweenHandle MoveY(Transform target, float to, float time) => TransformTween(TweenKind.Position, target, new Vector3(0, to, 0), time, 1);
    public static TweenHandle MoveZ(Transform target, float to, float time) => TransformTween(TweenKind.Position, target, new Vector3(0, 0, to), time, 2);
    public static TweenHandle MoveLocalX(Transform target, float to, float time) => TransformTween(TweenKind.LocalPosition, target, new Vector3(to, 0, 0), time, 0);
    public static TweenHandle MoveLocalY(Transform target, float to, float time) => TransformTween(TweenKind.LocalPosition, target, new Vector3(0, to, 0), time, 1);
    public static TweenHandle MoveLocalZ(Transform target, float to, float time) => TransformTween(TweenKind.LocalPosition, target, new Vector3(0, 0, to), time, 2);

    /// <summary>Shakes the position by up to <paramref name="amount"/> and brings it back to where it was.</summary>
    public static TweenHandle PunchPosition(Transform target, Vector3 amount, float time, bool local = true)
    {
        var h = TransformTween(local ? TweenKind.LocalPosition : TweenKind.Position, target, amount, time, -1, relative: true);
        return h.SetEase(Ease.Punch);
    }

    // ----- scale and rotation -----

    /// <summary>Scales to a local scale.</summary>
    public static TweenHandle Scale(Transform target, Vector3 to, float time) => TransformTween(TweenKind.Scale, target, to, time, -1);

    /// <summary>Shakes the local scale by up to <paramref name="amount"/> and brings it back.</summary>
    public static TweenHandle PunchScale(Transform target, Vector3 amount, float time) =>
        TransformTween(TweenKind.Scale, target, amount, time, -1, relative: true).SetEase(Ease.Punch);

    /// <summary>Turns to Euler angles (degrees), each axis the short way round; local by default.</summary>
    public static TweenHandle Rotate(Transform target, Vector3 eulerTo, float time, bool local = true) =>
        TransformTween(local ? TweenKind.LocalRotation : TweenKind.Rotation, target, eulerTo, time, -1, shortest: true);

    /// <summary>Adds Euler angles (degrees, local) over a time: 250 about z turns the node 250° further.</summary>
    public static TweenHandle RotateBy(Transform target, Vector3 eulerDelta, float time) =>
        TransformTween(TweenKind.LocalRotation, target, eulerDelta, time, -1, relative: true);

    // ----- values -----

    /// <summary>Blends a number and hands each step to <paramref name="onUpdate"/>; stopped with <paramref name="owner"/> when given.</summary>
    public static TweenHandle Value(float from, float to, float time, Action<float> onUpdate, GameObject? owner = null)
    {
        if (!CheckCallback(onUpdate)) return default;
        var r = ValueRecord(TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), time, owner);
        r.OnFloat = onUpdate;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(Color from, Color to, float time, Action<Color> onUpdate, GameObject? owner = null)
    {
        if (!CheckCallback(onUpdate)) return default;
        var r = ValueRecord(TweenKind.Color, from.ToVector4(), to.ToVector4(), time, owner);
        r.OnColor = onUpdate;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(Vector3 from, Vector3 to, float time, Action<Vector3> onUpdate, GameObject? owner = null)
    {
        if (!CheckCallback(onUpdate)) return default;
        var r = ValueRecord(TweenKind.Vector3, new Vector4(from, 0), new Vector4(to, 0), time, owner);
        r.OnVector3 = onUpdate;
        return new TweenHandle(r);
    }

    // ----- control -----

    /// <summary>Stops every tween of an object; with <paramref name="callComplete"/> each first jumps to its end value and makes its completion call.</summary>
    public static void Cancel(GameObject? target, bool callComplete = false)
    {
        if (target != null) Runner.Cancel(target, callComplete);
    }

    public static void Cancel(Transform? target, bool callComplete = false) => Cancel(target?.GameObject, callComplete);

    /// <summary>Tweens of an object that are waiting out a delay or running.</summary>
    public static int CountRunning(GameObject? target) => target == null ? 0 : Runner.Count(target);
    public static int CountRunning(Transform? target) => CountRunning(target?.GameObject);

    public static bool IsTweening(GameObject? target) => CountRunning(target) > 0;
    public static bool IsTweening(Transform? target) => CountRunning(target) > 0;

    /// <summary>All tweens waiting or running in the current engine.</summary>
    public static int RunningCount => Runner.RunningCount;

    // ----- helpers -----

    static TweenHandle TransformTween(TweenKind kind, Transform? target, Vector3 to, float time, int axis, bool relative = false, bool shortest = false)
    {
        if (target == null)
        {
            Debug.LogWarning($"Tween {kind} not started: no target");
            return default;
        }
        if (!target.GameObject.IsAlive) return default;
        var r = Runner.Create(kind, target, null, time);
        r.To = new Vector4(to, 0f);
        r.Axis = axis;
        r.Relative = relative;
        r.ShortestAngle = shortest;
        return new TweenHandle(r);
    }

    static TweenRecord ValueRecord(TweenKind kind, Vector4 from, Vector4 to, float time, GameObject? owner)
    {
        var r = Runner.Create(kind, null, owner, time);
        r.From = from;
        r.To = to;
        r.Captured = true;
        return r;
    }

    static bool CheckCallback(Delegate? d)
    {
        if (d != null) return true;
        Debug.LogWarning("Value tween not started: no update call given");
        return false;
    }
}
