using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The music and menu-effect player, kept across scene loads (a later copy destroys itself, but
/// first sets the wanted music back to "menu"). The music follows <see cref="targetMusicFlag"/>:
/// "menu" plays it, "none" stops it; with the sound switch off it stops within the frame. Menus
/// hear <see cref="bgMusic"/>, races <see cref="raceMusic"/>.
/// </summary>
public sealed class PlaySound : Behaviour
{
    public static PlaySound? instance;
    /// <summary>A PlaySound has been kept already.</summary>
    public static bool isCreatedd;
    /// <summary>The wanted music state: "menu" plays the background music, "none" stops it.</summary>
    public static string targetMusicFlag = "menu";
    /// <summary>The state last applied.</summary>
    public static string currentMusicFlag = "";

    public AudioClip? bgMusic, raceMusic, swipeSound, newRecord, starSound_1, starSound_2, starSound_3,
        winSound, stunt_Flip_sound, alertSound, buttonSound, scoreSound;

    public AudioSource? audio, stuntAudio, backgroungMusic;
    AudioListener? listener;
    bool subscribed;

    /// <summary>The music is playing.</summary>
    public bool backgroundMusicPlaying => backgroungMusic != null && backgroungMusic.IsPlaying;

    /// <summary>Fills every clip with the game's own sounds (scene builders call it).</summary>
    public void UseGameSounds()
    {
        bgMusic = GameSounds.MenuTheme;
        raceMusic = GameSounds.RaceTheme;
        swipeSound = GameSounds.Swipe;
        newRecord = GameSounds.NewRecord;
        starSound_1 = GameSounds.StarN(1);
        starSound_2 = GameSounds.StarN(2);
        starSound_3 = GameSounds.StarN(3);
        winSound = GameSounds.Win;
        stunt_Flip_sound = GameSounds.Flip;
        alertSound = GameSounds.Alert;
        buttonSound = GameSounds.Click;
        scoreSound = GameSounds.Score;
    }

    protected override void Awake()
    {
        targetMusicFlag = "menu";
        if (isCreatedd && instance != null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        isCreatedd = true;
        instance = this;
        listener = GameObject.GetComponent<AudioListener>();
    }

    protected override void Start()
    {
        if (instance != this) return;
        audio = NewSource(false);
        stuntAudio = NewSource(false);
        backgroungMusic = NewSource(true);
        backgroungMusic.Clip = MusicForScene(Engine.Current.Scenes.ActiveScene.Name);
        backgroungMusic.Volume = 1f;
        backgroungMusic.Pitch = 1f;
        if (SoundLevels.MusicAllowed && targetMusicFlag != "none") backgroungMusic.Play();
        Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    AudioSource NewSource(bool loop)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Loop = loop;
        s.RolloffMode = AudioRolloffMode.Linear;
        return s;
    }

    /// <summary>Race scenes ("level" + n and the tutorial) have the race theme, every other scene the menu theme.</summary>
    public AudioClip? MusicForScene(string sceneName)
    {
        bool race = sceneName.StartsWith("level", StringComparison.OrdinalIgnoreCase) || sceneName.StartsWith("Help_Tutorial", StringComparison.OrdinalIgnoreCase);
        return race && raceMusic != null ? raceMusic : bgMusic;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (backgroungMusic == null) return;
        var clip = MusicForScene(scene.Name);
        if (clip == backgroungMusic.Clip) return;
        bool was = backgroungMusic.IsPlaying;
        backgroungMusic.Clip = clip;
        if (was) backgroungMusic.Play();
    }

    protected override void Update()
    {
        if (instance != this || backgroungMusic == null) return;
        if (!SoundLevels.MusicAllowed)
        {
            if (backgroungMusic.IsPlaying) backgroungMusic.Stop();
            return;
        }
        if (targetMusicFlag != "none" && !backgroungMusic.IsPlaying) backgroungMusic.Play();
        if (currentMusicFlag != targetMusicFlag)
        {
            if (targetMusicFlag == "menu") { if (!backgroungMusic.IsPlaying) backgroungMusic.Play(); }
            else if (targetMusicFlag == "none") backgroungMusic.Stop();
            currentMusicFlag = targetMusicFlag;
        }
    }

    protected override void LateUpdate()
    {
        if (instance != this) return;
        // the switch may have been pressed after Update ran: stop the music in this very frame
        if (!SoundLevels.MusicAllowed && backgroungMusic != null && backgroungMusic.IsPlaying) backgroungMusic.Stop();
        if (backgroungMusic != null) backgroungMusic.Volume = SoundLevels.Music;
        float fx = SoundLevels.Effects;
        bool allowed = SoundLevels.EffectsAllowed;
        SoundLevels.ApplyEffect(audio, 1f, fx, allowed);
        SoundLevels.ApplyEffect(stuntAudio, 1f, fx, allowed);
    }

    protected override void OnDestroy()
    {
        if (subscribed) Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        if (instance == this) { instance = null; isCreatedd = false; }
    }

    public void PlayBackgroundMusic()
    {
        targetMusicFlag = "menu";
        if (backgroungMusic != null && SoundLevels.MusicAllowed && !backgroungMusic.IsPlaying) backgroungMusic.Play();
    }

    void Effect(AudioSource? source, AudioClip? clip)
    {
        if (!SoundLevels.EffectsAllowed || source == null || clip == null || !source.IsActiveAndEnabled) return;
        source.PlayOneShot(clip);
    }

    public void playButtonSound() => Effect(audio, buttonSound);
    public void playAlertSound() => Effect(audio, alertSound);
    public void playNewRecordSound() => Effect(audio, newRecord);
    public void playScoreSound() => Effect(audio, scoreSound);
    public void playStuntSound() => Effect(stuntAudio, stunt_Flip_sound);
    public void playStar1Sound() => Effect(audio, starSound_1);
    public void playStar2Sound() => Effect(audio, starSound_2);
    public void playStar3Sound() => Effect(audio, starSound_3);
    public void playWinSound() => Effect(audio, winSound);
    public void playSwipeSound() => Effect(audio, swipeSound);

    /// <summary>Builds the kept player with the game's sounds; scenes that have music call this (a second copy removes itself).</summary>
    public static PlaySound Place()
    {
        var go = new GameObject("PlaySound");
        go.AddComponent<AudioListener>();
        var p = go.AddComponent<PlaySound>();
        p.UseGameSounds();
        return p;
    }
}
