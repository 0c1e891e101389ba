using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The animated-image player of a promotion picture: shows the frames of a decoded picture on its
/// <see cref="UiImage"/> in turn, each for its own delay, in real time (tiles keep moving while the
/// game is paused). Ready once it holds a frame.
/// </summary>
public sealed class AnimatedPicture : Behaviour
{
    public UiImage? image;
    DecodedPicture? picture;
    int frame;
    float shownFor;

    public bool IsReady => picture != null;
    public Texture2D? CurrentFrame => picture?.Frames[frame];
    public int FrameIndex => frame;

    public void Play(DecodedPicture decoded)
    {
        picture = decoded;
        frame = 0;
        shownFor = 0f;
        if (image != null) image.Texture = decoded.Frames[0];
    }

    public void Clear()
    {
        picture = null;
        if (image != null) image.Texture = null;
    }

    protected override void Update() => Advance(Time.UnscaledDeltaTime);

    /// <summary>Moves the animation on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        var p = picture;
        if (p == null || p.Frames.Length < 2 || !(seconds > 0f)) return;
        shownFor += seconds;
        int before = frame;
        // a long pause (a slow frame) skips frames instead of looping here
        for (int guard = 0; guard < p.Frames.Length && shownFor >= p.Delays[frame]; guard++)
        {
            shownFor -= p.Delays[frame];
            frame = (frame + 1) % p.Frames.Length;
        }
        if (shownFor > p.Delays[frame]) shownFor = 0f;
        if (frame != before && image != null) image.Texture = p.Frames[frame];
    }
}
