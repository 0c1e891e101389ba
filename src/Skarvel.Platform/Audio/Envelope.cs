namespace Skarvel.Platform;

/// <summary>
/// Loudness over a note: rises to full over <see cref="Attack"/> seconds, falls to
/// <see cref="Sustain"/> (0..1) over <see cref="Decay"/>, holds, and fades to silence over the
/// last <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Even loudness with short fades so the ends do not click.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);
    /// <summary>A plucked note: quick rise, falls to a low hold.</summary>
    public static Envelope Pluck => new(0.004f, 0.12f, 0.35f, 0.06f);
    /// <summary>A soft swell.</summary>
    public static Envelope Soft => new(0.05f, 0.1f, 0.8f, 0.15f);

    /// <summary>Level at <paramref name="t"/> seconds into a note lasting <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float level;
        if (Attack > 0f && t < Attack) level = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        float left = length - t;
        if (Release > 0f && left < Release) level *= left / Release;
        return Math.Clamp(level, 0f, 1f);
    }
}
