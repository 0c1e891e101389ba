using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// A named, timed set of poses for the transforms under an animated object, built in code:
/// each track keys the local position, rotation (Euler degrees) or scale of the transform found
/// at a child path ("" or "." for the animated object itself, "body/arm" for a grandchild).
/// Clips are shared definitions; the playhead lives in each player's <see cref="AnimationState"/>.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipTrack> tracks = new(4);
    readonly List<(float Time, Action Action)> events = new(0);
    float length;

    /// <param name="name">Name under which players find the clip.</param>
    /// <param name="length">Seconds; 0 means "up to the last key".</param>
    public AnimationClip(string name, float length = 0f)
    {
        Name = name ?? "";
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts: the length given, else the time of its last key.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float last = 0f;
            foreach (var t in tracks) last = MathF.Max(last, t.LastTime);
            return last;
        }
        set => length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Wrap mode the players' states start with.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>How every curve of the clip runs between keys.</summary>
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>Changes when tracks are added, so players rebuild their binding to transforms.</summary>
    internal int Version { get; private set; }
    internal IReadOnlyList<ClipTrack> Tracks => tracks;

    internal List<(float Time, Action Action)> Events => events;

    /// <summary>
    /// Calls an action when a playing <see cref="Animation"/> state's playhead passes a time (seconds),
    /// in either direction, in every cycle of a looping clip (not in ping-pong clips, and not when the
    /// time is set by hand). An event at 0 also fires when the clip starts from its beginning.
    /// </summary>
    public AnimationClip AddEvent(float time, Action action)
    {
        if (action == null || !float.IsFinite(time) || time < 0f)
        {
            Debug.LogWarning($"Clip '{Name}': event at {time} ignored (needs an action and a time from 0)");
            return this;
        }
        events.Add((time, action));
        return this;
    }

    /// <summary>Number of animated (path, property) curves.</summary>
    public int TrackCount => tracks.Count;

    /// <summary>Adds (or replaces) a key. Keys with a negative or non-finite time are refused with a warning.</summary>
    public AnimationClip AddKey(string path, AnimatedProperty property, float time, Vector3 value)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            Debug.LogWarning($"Clip '{Name}': key at time {time} for '{path}' ignored (times start at 0)");
            return this;
        }
        path = NormalisePath(path);
        ClipTrack? track = null;
        foreach (var t in tracks)
            if (t.Path == path && t.Property == property) { track = t; break; }
        if (track == null)
        {
            track = new ClipTrack(path, property);
            tracks.Add(track);
            Version++;
        }
        track.SetKey(time, value);
        return this;
    }

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition) => AddKey(path, AnimatedProperty.Position, time, localPosition);
    public AnimationClip AddRotationKey(string path, float time, Vector3 localEulerDegrees) => AddKey(path, AnimatedProperty.Rotation, time, localEulerDegrees);
    public AnimationClip AddScaleKey(string path, float time, Vector3 localScale) => AddKey(path, AnimatedProperty.Scale, time, localScale);

    /// <summary>The value of one curve at a time in seconds (clamped to the keys), or null when the clip has no such curve.</summary>
    public Vector3? Evaluate(string path, AnimatedProperty property, float time)
    {
        path = NormalisePath(path);
        foreach (var t in tracks)
            if (t.Path == path && t.Property == property) return t.Sample(time, Interpolation);
        return null;
    }

    static string NormalisePath(string? path) => path is null or "." ? "" : path.Trim('/');
}
