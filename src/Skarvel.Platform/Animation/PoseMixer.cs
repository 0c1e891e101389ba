using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Mixes the clips a player shows this frame into local poses and writes them to the transforms.
///
/// Rules: layers are taken from the highest down. Within a layer the blended clips that drive a
/// property share it by weight (each weight counts at most 1; a sum above 1 is scaled down to 1),
/// and the layer takes that share of whatever the higher layers left. The rest pose (the pose the
/// transform had when first bound) fills the weight nobody took, so a clip fading in from nothing
/// rises out of the rest pose. Additive clips then add their change from their own first frame,
/// scaled by their weight (at most 1). Properties that no clip of the frame drives are not touched,
/// so other code may move those transforms freely.
/// In steady state a mix allocates nothing: bindings are made once per clip.
/// </summary>
internal sealed class PoseMixer
{
    struct Contribution
    {
        public ClipBinding Binding;
        public float Time;
        public float Weight;
        public int Layer;
        public bool Additive;
    }

    readonly Transform root;
    readonly string ownerName;
    readonly Dictionary<AnimationClip, ClipBinding> bindings = new();
    readonly List<PoseChannel> channels = new();
    readonly Dictionary<(Transform, AnimatedProperty), PoseChannel> channelOf = new();
    Contribution[] parts = new Contribution[8];
    int partCount;

    public PoseMixer(Transform root, string ownerName)
    {
        this.root = root;
        this.ownerName = ownerName;
    }

    /// <summary>Forgets every binding (after the child hierarchy changed); rest poses are taken anew.</summary>
    public void Rebind()
    {
        bindings.Clear();
        channels.Clear();
        channelOf.Clear();
    }

    public void Begin() => partCount = 0;

    public void Add(AnimationClip clip, float time, float weight, int layer, bool additive)
    {
        if (partCount == parts.Length) Array.Resize(ref parts, parts.Length * 2);
        parts[partCount++] = new Contribution { Binding = Bind(clip), Time = time, Weight = weight > 0f ? weight : 0f, Layer = layer, Additive = additive };
    }

    ClipBinding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var b) && b.Version == clip.Version) return b;
        var tracks = clip.Tracks;
        var found = new PoseChannel?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var target = tr.Path.Length == 0 ? root : root.Find(tr.Path);
            if (target == null)
            {
                Debug.LogWarning($"Animation on '{ownerName}': clip '{clip.Name}' animates '{tr.Path}', which is not under it; that curve is skipped");
                continue;
            }
            if (!channelOf.TryGetValue((target, tr.Property), out var ch))
            {
                ch = new PoseChannel(target, tr.Property);
                channelOf[(target, tr.Property)] = ch;
                channels.Add(ch);
            }
            found[i] = ch;
        }
        b = new ClipBinding(clip, found);
        bindings[clip] = b;
        return b;
    }

    /// <summary>Mixes the clips added since <see cref="Begin"/> and writes the poses.</summary>
    public void Apply()
    {
        if (partCount == 0) return;
        for (int i = 0; i < channels.Count; i++) channels[i].Reset();
        SortByLayerDescending();

        int start = 0;
        while (start < partCount)
        {
            int layer = parts[start].Layer, end = start;
            while (end < partCount && parts[end].Layer == layer) end++;

            for (int k = start; k < end; k++)
            {
                ref var p = ref parts[k];
                if (p.Additive) continue;
                float w = MathF.Min(1f, p.Weight);
                foreach (var ch in p.Binding.Channels)
                    if (ch != null) { ch.LayerSum += w; ch.Touched = true; }
            }
            for (int k = start; k < end; k++)
            {
                ref var p = ref parts[k];
                if (p.Additive) AddOnTop(ref p);
                else MixIn(ref p);
            }
            for (int k = start; k < end; k++)
            {
                ref var p = ref parts[k];
                if (p.Additive) continue;
                foreach (var ch in p.Binding.Channels)
                {
                    if (ch == null || ch.LayerSum <= 0f) continue;
                    ch.Remaining *= 1f - MathF.Min(1f, ch.LayerSum);
                    ch.LayerSum = 0f;
                }
            }
            start = end;
        }
        for (int i = 0; i < channels.Count; i++)
            if (channels[i].Touched) Write(channels[i]);
        partCount = 0;
    }

    void MixIn(ref Contribution p)
    {
        float w = MathF.Min(1f, p.Weight);
        if (w <= 0f) return;
        var clip = p.Binding.Clip;
        var tracks = clip.Tracks;
        var chans = p.Binding.Channels;
        for (int i = 0; i < chans.Length; i++)
        {
            var ch = chans[i];
            if (ch == null) continue;
            float f = w / MathF.Max(1f, ch.LayerSum) * ch.Remaining;
            if (f <= 0f) continue;
            var v = tracks[i].Sample(p.Time, clip.Interpolation);
            if (ch.Property == AnimatedProperty.Rotation) AddRotation(ch, Rotation.Euler(v), f);
            else ch.Sum += v * f;
        }
    }

    void AddOnTop(ref Contribution p)
    {
        float w = MathF.Min(1f, p.Weight);
        var clip = p.Binding.Clip;
        var tracks = clip.Tracks;
        var chans = p.Binding.Channels;
        for (int i = 0; i < chans.Length; i++)
        {
            var ch = chans[i];
            if (ch == null) continue;
            ch.Touched = true;
            if (w <= 0f) continue;
            var v = tracks[i].Sample(p.Time, clip.Interpolation);
            var v0 = tracks[i].Sample(0f, clip.Interpolation);
            if (ch.Property == AnimatedProperty.Rotation)
            {
                var delta = Quaternion.Inverse(Rotation.Euler(v0)) * Rotation.Euler(v);
                ch.AddedRotation *= Quaternion.Slerp(Quaternion.Identity, delta, w);
            }
            else ch.AddedValue += (v - v0) * w;
        }
    }

    static void AddRotation(PoseChannel ch, Quaternion q, float f)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        if (Vector4.Dot(ch.RotationSum, v) < 0f) v = -v;
        ch.RotationSum += v * f;
    }

    static void Write(PoseChannel ch)
    {
        var t = ch.Transform;
        switch (ch.Property)
        {
            case AnimatedProperty.Rotation:
            {
                if (ch.Remaining > 0f) AddRotation(ch, ch.RestRotation, ch.Remaining);
                var s = ch.RotationSum;
                var q = s.LengthSquared() > 1e-12f ? Quaternion.Normalize(new Quaternion(s.X, s.Y, s.Z, s.W)) : ch.RestRotation;
                t.LocalRotation = q * ch.AddedRotation;
                break;
            }
            case AnimatedProperty.Position:
                t.LocalPosition = ch.Sum + ch.RestValue * ch.Remaining + ch.AddedValue;
                break;
            default:
                t.LocalScale = ch.Sum + ch.RestValue * ch.Remaining + ch.AddedValue;
                break;
        }
    }

    void SortByLayerDescending()
    {
        for (int i = 1; i < partCount; i++)
        {
            var x = parts[i];
            int j = i - 1;
            while (j >= 0 && parts[j].Layer < x.Layer) { parts[j + 1] = parts[j]; j--; }
            parts[j + 1] = x;
        }
    }
}
