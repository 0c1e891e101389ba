using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Waits in real time, unaffected by the time scale (a pause uses a near-zero one).</summary>
public static class StaticCoroutine
{
    /// <summary>A wait step that ends once the real time since start-up has passed its value at the first step plus <paramref name="delay"/>; checked once per frame.</summary>
    public static IEnumerator WaitForRealTime(float delay)
    {
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup < start + delay) yield return null;
    }
}
