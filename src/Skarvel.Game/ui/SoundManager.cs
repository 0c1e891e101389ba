using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The second effect player, used by the level status screen and the daily reward. Its own
/// switches come from "isSoundEnabled" and "isMusicEnabled" (0 meaning on) and are written back,
/// the same way, when it goes. <see cref="PlaySfx"/> does not ask the live sound switch.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance;
    public AudioSource? musicAudio, soundFx, driftFx;
    public AudioClip? SOUND_BUTTON_PRESS, SOUND_DRIFT_RELEASE, SOUND_UPGRADE_STAGE;
    public bool isGamePlayScene;
    public bool isSoundOn = true, isMusicOn = true;
    bool subscribed;

    /// <summary>The one source handed out when there is no instance (it plays nothing).</summary>
    static AudioSource? idleSource;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed) return;
        instance = this;
        musicAudio = NewSource(true, 1f);
        soundFx = NewSource(false, 1f);
        driftFx = NewSource(true, 0.15f);
        isSoundOn = SavedKeys.IsSoundEnabled.Get() == 0;
        isMusicOn = SavedKeys.IsMusicEnabled.Get() == 0;
        SOUND_BUTTON_PRESS ??= GameSounds.Click;
        SOUND_DRIFT_RELEASE ??= GameSounds.Drift;
        SOUND_UPGRADE_STAGE ??= GameSounds.Upgrade;
    }

    AudioSource NewSource(bool loop, float volume)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }

    protected override void Start()
    {
        if (instance != this) return;
        DecideScene(Engine.Current.Scenes.ActiveScene);
        Engine.Current.Scenes.SceneLoaded += DecideScene;
        subscribed = true;
    }

    void DecideScene(Scene scene)
    {
        isGamePlayScene = !(scene.Name is "Levels" or "MainScreen" or "PlayerSelection");
        if (!isGamePlayScene) musicAudio?.Pause();
    }

    protected override void LateUpdate()
    {
        if (instance != this) return;
        float fx = SoundLevels.Effects;
        SoundLevels.ApplyEffect(soundFx, 1f, fx, isSoundOn);
        SoundLevels.ApplyEffect(driftFx, 0.15f, fx, isSoundOn);
        if (musicAudio != null) { musicAudio.Volume = SoundLevels.Music; musicAudio.Mute = !isMusicOn; }
    }

    protected override void OnDestroy()
    {
        if (subscribed) Engine.Current.Scenes.SceneLoaded -= DecideScene;
        if (instance != this) return;
        SavedKeys.IsSoundEnabled.Set(isSoundOn ? 0 : 1);
        SavedKeys.IsMusicEnabled.Set(isMusicOn ? 0 : 1);
        instance = null;
    }

    /// <summary>Plays a clip once on the effects source and returns it; without an instance logs and returns an idle source.</summary>
    public static AudioSource? PlaySfx(AudioClip? clip)
    {
        if (instance == null || instance.IsDestroyed || instance.soundFx == null)
        {
            Debug.Log("No SoundManager found");
            return IdleSource();
        }
        if (clip != null && instance.soundFx.IsActiveAndEnabled) instance.soundFx.PlayOneShot(clip);
        return instance.soundFx;
    }

    /// <summary>One source, made once and kept, instead of a new object for every call.</summary>
    static AudioSource? IdleSource()
    {
        if (idleSource != null && !idleSource.IsDestroyed && idleSource.GameObject.IsAlive) return idleSource;
        if (!Engine.HasCurrent) return null;
        var go = new GameObject("SoundManager idle source");
        DontDestroyOnLoad(go);
        idleSource = go.AddComponent<AudioSource>();
        idleSource.PlayOnAwake = false;
        return idleSource;
    }

    internal static void ResetForTests() { instance = null; idleSource = null; }
}
