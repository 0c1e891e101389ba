using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race scene's sound holder. Its sources: the engine (a loop whose pitch the bike sets every
/// physics step), the crash and hit, the crowd ambience (faded by <see cref="CrowdSound"/>), coin,
/// stars, checkpoint and tyre landing; the crowd cheers of theme changes play on <see cref="_audio"/>.
/// It follows <see cref="target"/> (the bike's body) so the sounds come from the bike. With the
/// sound switch off every source, the engine, crowd and cheers included, is muted within the frame.
/// </summary>
public sealed class SoundManger : Behaviour
{
    public static SoundManger? instance;

    public AudioSource? engineSound, crackSound, crowdSound, hitSound, coinSound, starsSound, checkPointSound, tireLandSound;
    /// <summary>One cheer per theme change of a race.</summary>
    public AudioClip[] cheersAudioClip = [];
    /// <summary>The source the cheers play on: the menu button holder's when there is one, else this object's own.</summary>
    public AudioSource? _audio;
    /// <summary>The node the sound holder follows.</summary>
    public Transform? target;
    /// <summary>Pitch last given to the engine sound.</summary>
    public float engineSoundPitch = 1f;

    /// <summary>Loudness of each source before the effects volume.</summary>
    public float engineVolume = 0.55f, crowdVolume = 0.35f, cheersVolume = 0.8f;
    AudioSource? ownCheers;
    bool enginePausedByRace;

    /// <summary>The engine was paused by the race (pause, level complete) and waits for the race to go on.</summary>
    public bool enginePaused => enginePausedByRace;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        _audio = ButtonHandlerAudio() ?? OwnCheersSource();
        if (engineSound != null) engineSound.Pitch = engineSoundPitch;
        ApplyLevels();
    }

    /// <summary>The menu button holder's source (scene navigation), when that holder exists.</summary>
    static AudioSource? ButtonHandlerAudio() => ButtonAudioProvider?.Invoke();

    /// <summary>Set by the scene navigation when it holds the button source the cheers share.</summary>
    public static Func<AudioSource?>? ButtonAudioProvider;

    AudioSource OwnCheersSource()
    {
        if (ownCheers != null) return ownCheers;
        ownCheers = GameObject.AddComponent<AudioSource>();
        ownCheers.PlayOnAwake = false;
        return ownCheers;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Update()
    {
        if (target != null && target.GameObject.IsAlive) Transform.Position = target.Position;
        if (engineSound != null)
        {
            engineSound.Pitch = engineSoundPitch;
            // the race went on after a pause or the level-complete screen left: the engine runs again
            if (enginePausedByRace && GamePlayUIManager.isGameStart)
            {
                enginePausedByRace = false;
                engineSound.UnPause();
            }
        }
    }

    protected override void LateUpdate() => ApplyLevels();

    /// <summary>Volumes from the effects setting and the sound switch, on every source (engine, crowd and cheers too).</summary>
    void ApplyLevels()
    {
        float fx = SoundLevels.Effects;
        bool on = SoundLevels.EffectsAllowed;
        SoundLevels.ApplyEffect(engineSound, engineVolume, fx, on);
        if (crowdSound != null) crowdSound.Mute = !on; // its volume belongs to the crowd fades
        SoundLevels.ApplyEffect(crackSound, 0.9f, fx, on);
        SoundLevels.ApplyEffect(hitSound, 0.8f, fx, on);
        SoundLevels.ApplyEffect(coinSound, 0.7f, fx, on);
        SoundLevels.ApplyEffect(starsSound, 0.8f, fx, on);
        SoundLevels.ApplyEffect(checkPointSound, 0.8f, fx, on);
        SoundLevels.ApplyEffect(tireLandSound, 0.6f, fx, on);
        SoundLevels.ApplyEffect(_audio, cheersVolume, fx, on);
    }

    static bool On => SoundLevels.EffectsAllowed;

    static void Start(AudioSource? s)
    {
        if (s != null && s.IsActiveAndEnabled) s.Play();
    }

    public void CoinSound() { if (On) Start(coinSound); }

    public void StarSound()
    {
        if (!On) return;
        Start(starsSound);
        engineSound?.Stop();
    }

    /// <summary>A star taken on the track: the star sound over the running engine.</summary>
    public void PlayStarPickupSound() { if (On) Start(starsSound); }

    public void StopEngineSound() { if (On) engineSound?.Stop(); }
    public void PlayCheckPointSound() { if (On) Start(checkPointSound); }
    public void PlayTireLandSound() { if (On) Start(tireLandSound); }

    /// <summary>The crash: the crack and the hit (the switch decides).</summary>
    public void PlayCrashSound()
    {
        if (!On) return;
        Start(crackSound);
        Start(hitSound);
    }

    /// <summary>Pauses the engine (not decided by the switch); it runs again when the race goes on.</summary>
    public void PauseEngineSound()
    {
        engineSound?.Pause();
        enginePausedByRace = true;
    }

    public void PlaythemeSound(int t)
    {
        Debug.Log("ThemeSound " + (_audio?.GameObject?.Name ?? "none"));
        if (t < 0 || t >= cheersAudioClip.Length || _audio == null || !_audio.IsActiveAndEnabled) return;
        Debug.Log("Theme " + t);
        _audio.PlayOneShot(cheersAudioClip[t]);
    }

    public void StopCheersSound() => _audio?.Stop();

    public void EngineSound() { }
    public void GameOverSound() { }

    /// <summary>Builds the holder with the game's sounds: the engine and the crowd loop from the start.</summary>
    public static SoundManger Place(string name = "SoundManager")
    {
        var go = new GameObject(name);
        var s = go.AddComponent<SoundManger>();
        AudioSource Source(AudioClip clip, bool loop, bool playOnAwake = false)
        {
            var child = new GameObject(clip.Name + "Source");
            child.Transform.SetParent(go.Transform, false);
            var a = child.AddComponent<AudioSource>();
            a.Loop = loop;
            a.PlayOnAwake = playOnAwake;
            a.Clip = clip;
            return a;
        }
        s.engineSound = Source(GameSounds.Engine, true, true);
        s.crowdSound = Source(GameSounds.Crowd, true, true);
        s.crowdSound.Volume = s.crowdVolume * SoundLevels.Effects;
        s.crowdSound.GameObject.AddComponent<CrowdSound>();
        s.crackSound = Source(GameSounds.Crash, false);
        s.hitSound = Source(GameSounds.Hit, false);
        s.coinSound = Source(GameSounds.Coin, false);
        s.starsSound = Source(GameSounds.Star, false);
        s.checkPointSound = Source(GameSounds.CheckPoint, false);
        s.tireLandSound = Source(GameSounds.TireLand, false);
        s.cheersAudioClip = GameSounds.Cheers;
        return s;
    }
}
