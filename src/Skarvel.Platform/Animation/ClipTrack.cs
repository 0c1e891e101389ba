using System.Numerics;

namespace Skarvel.Platform;

/// <summary>One keyed curve of a clip: a property of the transform at a child path, keys sorted by time.</summary>
internal sealed class ClipTrack
{
    readonly List<float> times = new(4);
    readonly List<Vector3> values = new(4);

    public ClipTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public int KeyCount => times.Count;
    public float LastTime => times.Count == 0 ? 0f : times[^1];

    /// <summary>Adds a key; a key at the same time is replaced.</summary>
    public void SetKey(float time, Vector3 value)
    {
        int i = times.BinarySearch(time);
        if (i >= 0) { values[i] = value; return; }
        i = ~i;
        times.Insert(i, time);
        values.Insert(i, value);
    }

    public Vector3 Sample(float t, KeyInterpolation interpolation)
    {
        int n = times.Count;
        if (n == 0) return default;
        if (n == 1 || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        // the segment [i, i+1] that holds t
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float t0 = times[lo], t1 = times[hi];
        float span = t1 - t0;
        float u = span > 0f ? (t - t0) / span : 1f;
        var a = values[lo];
        var b = values[hi];
        if (interpolation == KeyInterpolation.Linear) return a + (b - a) * u;
        // cubic Hermite; tangents (per second) from the neighbouring keys, flat at the ends
        Vector3 m0 = lo == 0 ? Vector3.Zero : (b - values[lo - 1]) / (t1 - times[lo - 1]);
        Vector3 m1 = hi == n - 1 ? Vector3.Zero : (values[hi + 1] - a) / (times[hi + 1] - t0);
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return a * h00 + m0 * (h10 * span) + b * h01 + m1 * (h11 * span);
    }
}
