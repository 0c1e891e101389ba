using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Fades the crowd ambience out when the race is paused, lost or completed (0.025 a frame) and
/// back in to its starting volume on resume. A new fade stops the running one, so a resume within
/// the 40 frames of a fade-out rises from where the fade had got to.
/// </summary>
public sealed class CrowdSound : Behaviour
{
    public AudioSource? _audio;
    /// <summary>The source's volume when the scene started.</summary>
    public float actaulVolume;
    Coroutine? fade;
    GamePlayUIManager? race;
    float effectsLevel, baseVolume;

    protected override void Start()
    {
        _audio = GameObject.GetComponent<AudioSource>();
        actaulVolume = _audio?.Volume ?? 0f;
        effectsLevel = SoundLevels.Effects;
        baseVolume = effectsLevel > 0f ? actaulVolume / effectsLevel : actaulVolume;
        race = GamePlayUIManager.instance;
        if (race != null)
        {
            race.OnLevelCompleted += PausedSound;
            race.OnPlayerDead += PausedSound;
            race.OnPaused += PausedSound;
            race.OnGameResumeEvent += PlaySound;
        }
    }

    protected override void Update()
    {
        // the effects volume changed in the settings: the crowd's full volume follows it
        float fx = SoundLevels.Effects;
        if (fx == effectsLevel || _audio == null) return;
        bool atFull = fade == null && _audio.Volume >= actaulVolume - 1e-4f;
        actaulVolume = baseVolume * fx;
        if (atFull) _audio.Volume = actaulVolume;
        effectsLevel = fx;
    }

    protected override void OnDestroy()
    {
        if (race == null) return;
        race.OnLevelCompleted -= PausedSound;
        race.OnPlayerDead -= PausedSound;
        race.OnPaused -= PausedSound;
        race.OnGameResumeEvent -= PlaySound;
    }

    public void PlaySound() => Begin(FadeIn());
    public void PausedSound() => Begin(FadeOut());

    void Begin(System.Collections.IEnumerator steps)
    {
        if (_audio == null) return;
        if (fade != null) StopCoroutine(fade);
        fade = StartCoroutine(steps);
    }

    System.Collections.IEnumerator FadeOut()
    {
        while (_audio != null && _audio.Volume > 0f)
        {
            _audio.Volume -= 0.025f;
            yield return null;
        }
        fade = null;
    }

    System.Collections.IEnumerator FadeIn()
    {
        while (_audio != null && _audio.Volume < actaulVolume)
        {
            _audio.Volume += 0.025f;
            yield return null;
        }
        if (_audio != null) _audio.Volume = actaulVolume;
        fade = null;
    }
}
