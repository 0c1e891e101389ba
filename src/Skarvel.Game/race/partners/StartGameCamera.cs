using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The intro sweep (minimal until the intro camera: it waits for its length in scaled time, then
/// raises <see cref="OnDisplayComp"/>; the race camera's opening zoom plays meanwhile).
/// </summary>
public sealed class StartGameCamera : Behaviour
{
    /// <summary>Raised when the intro sweep ends.</summary>
    public static event Action? OnDisplayComp;

    /// <summary>Length of the sweep in seconds of scaled time.</summary>
    public float sweepSeconds = 2.5f;
    public bool finished;

    protected override void Start() => StartCoroutine(Sweep());

    IEnumerator Sweep()
    {
        yield return new WaitForSeconds(sweepSeconds);
        finished = true;
        OnDisplayComp?.Invoke();
    }

    /// <summary>Forgets every subscriber (between tests).</summary>
    internal static void ClearSubscribers() => OnDisplayComp = null;
}
