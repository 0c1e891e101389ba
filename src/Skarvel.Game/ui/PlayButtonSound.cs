/*
 * Plays the button click through an AudioSource made in Start, sets that source's level in each
 * LateUpdate, and holds the static instance until its owner is destroyed.
 */
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The button click player: the first one placed serves until its scene goes.</summary>
public sealed class PlayButtonSound : Behaviour
{
    public static PlayButtonSound? instance;
    public AudioSource? audio;
    public AudioClip? buttonSound;

    protected override void Start()
    {
        // A later copy leaves here without making a source, so PlayButtonClip on it stays silent
        // unless one was assigned.
        if (instance != null && !instance.IsDestroyed && instance != this) return;
        instance = this;
        audio = GameObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.RolloffMode = AudioRolloffMode.Linear;
        // A clip already assigned is kept.
        buttonSound ??= GameSounds.Click;
    }

    protected override void LateUpdate()
    {
        if (instance == this) SoundLevels.ApplyEffect(audio, 1f, SoundLevels.Effects, SoundLevels.EffectsAllowed);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void PlayButtonClip()
    {
        if (!SoundLevels.EffectsAllowed || audio == null || buttonSound == null || !audio.IsActiveAndEnabled) return;
        audio.PlayOneShot(buttonSound);
    }
}
