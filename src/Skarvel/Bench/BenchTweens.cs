using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>Starts a tween that runs for the whole benchmark.</summary>
internal static class BenchTweens
{
    public static void StartLooping(Transform t)
    {
        // Filled in when the tween layer lands.
    }
}
