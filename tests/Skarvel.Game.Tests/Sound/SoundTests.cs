/*
 * Plays real race scenes and checks what the sound holders do, through three kinds of evidence:
 * properties of the sources, start counts from the silent backend, and samples recorded to a wav
 * file. Changes to the switch, to targetMusicFlag or to the keys are followed by at least one host
 * frame before their effect is checked, since the holders act on them during a frame. Power and
 * Rms measure stretches of the recording in the last test, which swaps in a software mixer.
 */
using Skarvel.Game.Tests.Outcome;
using Skarvel.Game.Tests.Pickups;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Sound;

/// <summary>The game's sound holders on real race scenes: the switch, the music state, the crowd's fades and what the mix carries.</summary>
[Collection("Game")]
public class SoundTests
{
    static SilentAudioBackend Silent => Audio.Silent!;

    [Fact]
    public void The_switch_silences_every_race_source_within_a_frame_and_on_again_brings_the_music_back_unless_it_is_not_wanted()
    {
        using var run = new RaceRun("level1");
        var sounds = SoundManger.instance!;
        var music = PlaySound.instance!.backgroungMusic!;
        Assert.True(sounds.engineSound!.IsPlaying && sounds.crowdSound!.IsPlaying && music.IsPlaying);

        SoundSetting.isSoundOn = false;
        run.Host.Frame();
        Assert.False(music.IsPlaying);
        Assert.All(new[] { sounds.engineSound, sounds.crowdSound, sounds._audio, sounds.coinSound }, s => Assert.True(s!.Mute, s.GameObject.Name));

        // nothing starts while it is off, but the level status sounds do not ask the switch
        var clips = new[] { GameSounds.Coin, GameSounds.Click, GameSounds.CheckPoint, GameSounds.Flip };
        // Start counts taken before the calls; equal counts afterwards show that no clip was
        // started, even briefly.
        var before = clips.Select(Silent.StartsOf).ToArray();
        sounds.CoinSound();
        sounds.PlayCheckPointSound();
        PlaySound.instance.playButtonSound();
        PlaySound.instance.playStuntSound();
        PlayButtonSound.instance!.PlayButtonClip();
        Assert.Equal(before, clips.Select(Silent.StartsOf).ToArray());
        new GameObject("LevelStatusSounds").AddComponent<SoundManager>();
        int ups = Silent.StartsOf(GameSounds.Upgrade);
        Assert.Same(SoundManager.instance!.soundFx, SoundManager.PlaySfx(SoundManager.instance.SOUND_UPGRADE_STAGE));
        Assert.Equal(ups + 1, Silent.StartsOf(GameSounds.Upgrade));

        SoundSetting.isSoundOn = true;
        run.Host.Frame();
        Assert.True(music.IsPlaying);
        Assert.False(sounds.engineSound.Mute);

        // With "none" as the wanted state, turning the switch off and on must not start the music,
        // unlike the round above where it came back.
        PlaySound.targetMusicFlag = "none";
        run.Host.Frame();
        SoundSetting.isSoundOn = false;
        run.Host.Frame();
        SoundSetting.isSoundOn = true;
        run.Host.Frame();
        Assert.False(music.IsPlaying, "the wanted state is still none");
    }

    [Fact]
    public void The_music_player_is_kept_across_loads_and_a_later_copy_removes_itself_but_wants_the_menu_music_again()
    {
        using var run = new RaceRun("level1");
        var kept = PlaySound.instance!;
        // Changed before the second load, so that the "menu" found afterwards can only have been
        // set since then.
        PlaySound.targetMusicFlag = "none";
        run.Host.Frame();
        Assert.False(kept.backgroundMusicPlaying);
        Assert.Same(GameSounds.RaceTheme, kept.backgroungMusic!.Clip);

        run.Host.LoadScene("level2"); // its builder places another PlaySound
        run.Host.Frames(2);
        Assert.Same(kept, PlaySound.instance);
        Assert.Single(GameObject.FindObjectsOfType<PlaySound>());
        Assert.Equal("menu", PlaySound.targetMusicFlag);
        Assert.True(kept.backgroundMusicPlaying);
    }

    [Fact]
    public void A_resume_inside_the_crowd_fade_rises_from_where_it_was_to_the_starting_volume()
    {
        using var run = new RaceRun("level1");
        var crowd = SoundManger.instance!.crowdSound!;
        var fader = crowd.GameObject.GetComponent<CrowdSound>()!;
        crowd.Volume = fader.actaulVolume = 1f;

        run.Race.PauseButtonPressed();
        // The fade takes about 40 frames, so 20 of them bring the volume from 1 to about 0.5.
        run.Host.Frames(20);
        Assert.InRange(crowd.Volume, 0.47f, 0.53f);
        run.Race.ResumeButtonPressed();
        // Rising at the same pace, 10 frames add 0.25 to 0.5 and give 0.75.
        run.Host.Frames(10);
        Assert.InRange(crowd.Volume, 0.72f, 0.78f); // two fades at once would hold it still
        // 15 more frames would pass 1 (0.5 + 25/40 = 1.125), so the exact 1 shows that the rise
        // stops at the starting volume.
        run.Host.Frames(15);
        Assert.Equal(1f, crowd.Volume);

        run.Race.PauseButtonPressed();
        run.Host.Frames(41);
        Assert.Equal(0f, crowd.Volume);
    }

    [Fact]
    public void Cheers_play_on_the_holders_own_source_without_a_button_holder_and_a_theme_beyond_the_clips_plays_nothing()
    {
        using var run = new RaceRun("level1");
        var sounds = SoundManger.instance!;
        Assert.Same(sounds.GameObject, sounds._audio!.GameObject);
        sounds.PlaythemeSound(0);
        Assert.Equal(1, sounds._audio.OneShotCount);
        // The length is the first index past the last clip, and -1 lies before the first; neither
        // may throw or start a sound.
        sounds.PlaythemeSound(sounds.cheersAudioClip.Length);
        sounds.PlaythemeSound(-1);
        Assert.Equal(1, sounds._audio.OneShotCount);
        sounds.StopCheersSound();
        Assert.Equal(0, sounds._audio.OneShotCount);

        // with no level status player the call only logs, and hands back one idle source every time
        var a = SoundManager.PlaySfx(GameSounds.Click);
        var b = SoundManager.PlaySfx(GameSounds.Click);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.False(a!.IsPlaying);
    }

    [Fact]
    public void The_engine_loop_plays_at_the_pitch_the_bike_computes_rising_with_the_throttle_and_falling_back()
    {
        using var run = new RaceRun("level1");
        var sounds = SoundManger.instance!;
        float idle = sounds.engineSound!.Pitch;
        Input.SetKey(KeyCode.UpArrow, true);
        run.Host.RunFor(2.5f);
        float revving = sounds.engineSound.Pitch;
        Assert.Equal(sounds.engineSoundPitch, revving);
        Assert.True(revving > idle + 0.4f, $"idle {idle}, revving {revving}");
        Input.SetKey(KeyCode.UpArrow, false);
        run.Host.RunFor(2f);
        Assert.Equal(sounds.engineSoundPitch, sounds.engineSound.Pitch);
        Assert.True(sounds.engineSound.Pitch < revving - 0.4f);
    }

    /// <summary>Energy of one frequency in a stretch of samples (Goertzel).</summary>
    static double Power(float[] s, int from, int count, double hertz, int rate)
    {
        // Here a and b are the last two states of the recurrence and k is its coefficient, about
        // 1.9648 for 1318.51 Hz at 44100. The squared magnitude is a*a + b*b - k*a*b, divided by
        // count to scale it to the window.
        double k = 2 * Math.Cos(2 * Math.PI * hertz / rate), a = 0, b = 0;
        for (int i = from; i < from + count && i < s.Length; i++) { double c = s[i] + k * a - b; b = a; a = c; }
        return (a * a + b * b - k * a * b) / count;
    }

    /// <summary>
    /// Root mean square level of a stretch; from + count must lie within the array. Samples are
    /// squared as doubles to keep precision in the sum.
    /// </summary>
    static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / count);
    }

    [Fact]
    public void A_recorded_race_carries_the_coin_at_the_frame_it_is_taken_and_is_silent_while_the_switch_is_off()
    {
        const int rate = 44100;
        var path = Path.Combine(Path.GetTempPath(), $"skarvel-race-{Guid.NewGuid():N}.wav");
        var mixer = new SoftwareMixer(rate);
        var wav = new WavRecorder(path, rate);
        mixer.Tap = wav;
        try
        {
            // The mixer is handed over through beforeLoad, so that it is in place when the scene
            // starts its sounds.
            using var run = new RaceRun("level1", beforeLoad: () => Audio.Backend = mixer);
            Input.SetKey(KeyCode.UpArrow, true);
            run.Host.RunFor(1f);
            // The frames written so far serve as the sample index of the pickup, as the recording
            // is read back with one mono sample per frame.
            long coinAt = wav.FramesWritten;
            PickupBed.Collector.Collect(PickupBed.Coin(run.X + 200f));
            run.Host.RunFor(1f);
            long offAt = wav.FramesWritten;
            SoundSetting.isSoundOn = false;
            run.Host.RunFor(1f);
            long end = wav.FramesWritten;
            Input.SetKey(KeyCode.UpArrow, false);
            // Closed before reading so that the file is complete; the finally covers the case
            // where something throws earlier.
            wav.Dispose();

            var s = WavRecorder.ReadMono16(path, out _);
            Assert.Equal(end, s.Length);
            // A tenth of a second, 4410 samples. The window before ends at the pickup; the one
            // after covers 0.1 to 0.2 seconds past it.
            int span = rate / 10;
            // the coin's second note (E6) stands out just after the pickup and not before it
            double coinBefore = Power(s, (int)coinAt - span, span, 1318.51, rate);
            double coinAfter = Power(s, (int)coinAt + rate / 10, span, 1318.51, rate);
            Assert.True(coinAfter > 20 * coinBefore, $"before {coinBefore}, after {coinAfter}");
            Assert.True(Rms(s, (int)offAt - span, span) > 0.01, "the race is heard before the switch");
            // one frame later (a 60th of a second) and a fade of a few milliseconds: silence
            Assert.Equal(0.0, Rms(s, (int)offAt + rate / 30, (int)(end - offAt) - rate / 30));
        }
        finally
        {
            // Backend is static, so the mixer must not stay in place for later tests.
            Audio.Backend = null!;
            wav.Dispose();
            File.Delete(path);
        }
    }
}
