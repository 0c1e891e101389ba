namespace Skarvel.Platform;

/// <summary>What a clip does when its playhead runs past an end.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end (or to the start when playing backward), shows that pose, then stops and rewinds.</summary>
    Once,
    /// <summary>Starts over from the other end.</summary>
    Loop,
    /// <summary>Runs back and forth between the ends.</summary>
    PingPong,
    /// <summary>Holds the end pose and keeps playing, so setting the time by hand places the pose (a lean amount).</summary>
    ClampForever,
}
