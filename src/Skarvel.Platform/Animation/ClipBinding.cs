namespace Skarvel.Platform;

/// <summary>A clip's tracks resolved to the channels of one player (null where the path is missing).</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, PoseChannel?[] channels)
    {
        Clip = clip;
        Channels = channels;
        Version = clip.Version;
    }

    public AnimationClip Clip { get; }
    public PoseChannel?[] Channels { get; }
    public int Version { get; }
}
