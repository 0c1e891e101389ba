using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race's engine-sound holder (minimal until the sound subsystem: it keeps the pitch the bike
/// computes and whether the engine is paused, but plays nothing).
/// </summary>
public sealed class SoundManger : Behaviour
{
    public static SoundManger? instance;

    /// <summary>The node the engine sound follows.</summary>
    public Transform? target;
    /// <summary>Pitch last given to the engine sound.</summary>
    public float engineSoundPitch = 1f;
    public bool enginePaused;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void PauseEngineSound() => enginePaused = true;
}
