using System.Collections;

namespace Skarvel.Game.Ghost;

/// <summary>
/// A ghost track: a map from time in seconds (since the start of the recording) to a
/// <see cref="GhostTransform"/> that keeps insertion order. Inserting an existing key replaces its
/// value in place. Writers insert in increasing time, which takes a plain append; a key that does not
/// rise switches the map to a hash index so lookups stay exact for any input.
/// </summary>
public sealed class GhostTrack : IEnumerable<KeyValuePair<float, GhostTransform>>
{
    float[] keys;
    GhostTransform[] values;
    int count;
    // Null while every key so far is greater than the one before (the usual case): lookups then
    // use a binary search. Built once a key arrives out of order.
    Dictionary<float, int>? index;

    public GhostTrack(int capacity = 16)
    {
        capacity = Math.Max(capacity, 1);
        keys = new float[capacity];
        values = new GhostTransform[capacity];
    }

    public int Count => count;

    /// <summary>The keys in map order.</summary>
    public ReadOnlySpan<float> Keys => keys.AsSpan(0, count);

    /// <summary>The values in map order.</summary>
    public ReadOnlySpan<GhostTransform> Values => values.AsSpan(0, count);

    public float KeyAt(int i) => (uint)i < (uint)count ? keys[i] : throw new ArgumentOutOfRangeException(nameof(i));
    public GhostTransform ValueAt(int i) => (uint)i < (uint)count ? values[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Inserts a sample under a key, or replaces the value of an existing key where it stands.</summary>
    public void Set(float key, in GhostTransform value)
    {
        int at = IndexOf(key);
        if (at >= 0) { values[at] = value; return; }
        if (index == null && count > 0 && !(key > keys[count - 1])) BuildIndex();
        if (count == keys.Length) Grow();
        keys[count] = key;
        values[count] = value;
        index?.Add(key, count);
        count++;
    }

    public GhostTransform this[float key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"no sample at {key}");
        set => Set(key, value);
    }

    public bool ContainsKey(float key) => IndexOf(key) >= 0;

    public bool TryGetValue(float key, out GhostTransform value)
    {
        int at = IndexOf(key);
        value = at >= 0 ? values[at] : default;
        return at >= 0;
    }

    /// <summary>Position of a key in map order, or -1.</summary>
    public int IndexOf(float key)
    {
        if (count == 0) return -1;
        if (index != null) return index.TryGetValue(key, out int i) ? i : -1;
        if (key > keys[count - 1]) return -1; // the append path: nothing to find
        int at = Array.BinarySearch(keys, 0, count, key);
        return at >= 0 ? at : -1;
    }

    /// <summary>The keys in map order, as a new list.</summary>
    public List<float> KeyList()
    {
        var list = new List<float>(count);
        for (int i = 0; i < count; i++) list.Add(keys[i]);
        return list;
    }

    public void Clear()
    {
        count = 0;
        index = null;
    }

    void BuildIndex()
    {
        index = new Dictionary<float, int>(Math.Max(count * 2, 16));
        for (int i = 0; i < count; i++) index[keys[i]] = i;
    }

    /// <summary>Most samples one track holds (hours of racing); <see cref="Set"/> refuses more.</summary>
    public const int MaxSamples = 2_000_000;

    /// <summary>Doubles both arrays, or leaves both as they were when either cannot be had (out of memory): never one without the other.</summary>
    void Grow()
    {
        if (keys.Length >= MaxSamples) throw new InvalidOperationException($"a ghost track holds at most {MaxSamples} samples");
        int size = Math.Min(MaxSamples, keys.Length * 2);
        var newKeys = allocateKeys(size);
        var newValues = allocateValues(size);
        Array.Copy(keys, newKeys, count);
        Array.Copy(values, newValues, count);
        keys = newKeys;
        values = newValues;
    }

    // the allocations of a growth; tests put a failing one here to see a growth fail half-way
    internal static Func<int, float[]> allocateKeys = n => new float[n];
    internal static Func<int, GhostTransform[]> allocateValues = n => new GhostTransform[n];

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<KeyValuePair<float, GhostTransform>> IEnumerable<KeyValuePair<float, GhostTransform>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<float, GhostTransform>>
    {
        readonly GhostTrack track;
        int i;
        internal Enumerator(GhostTrack track) { this.track = track; i = -1; }
        public readonly KeyValuePair<float, GhostTransform> Current => new(track.keys[i], track.values[i]);
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++i < track.count;
        public void Reset() => i = -1;
        public readonly void Dispose() { }
    }
}
