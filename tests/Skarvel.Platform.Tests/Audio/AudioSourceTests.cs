/*
 * Plays clips through AudioSource into a silent backend that keeps count of its voices, so timing
 * and volume can be checked without sound hardware. The constructor creates the host and installs
 * the backend before a test makes its sources; each host frame then moves playback on by 0.05 s
 * times the pitch. Backend, log event, listener pause and time scale are static state, which
 * outlives a single test. Dispose therefore removes the log handler and puts a new backend in
 * place.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host;
    readonly SilentAudioBackend mixer = new();
    readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because removing a handler needs the same delegate that was added; a second
    /// lambda would not match.
    /// </summary>
    readonly Action<LogLevel, string> onLog;

    public AudioSourceTests()
    {
        Debug.ConsoleEnabled = false;
        onLog = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Debug.MessageLogged += onLog;
        host = new HeadlessHost { FrameTime = 0.05f };
        Platform.Audio.Backend = mixer;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= onLog;
        host.Dispose();
        Platform.Audio.Backend = new SilentAudioBackend();
    }

    /// <summary>
    /// At 1000 samples a second one sample is a millisecond, so 0.3 s becomes 300 samples.
    /// </summary>
    static AudioClip Silence(float seconds, string name = "clip") =>
        new(name, new float[(int)(seconds * 1000)], 1000);

    static AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void A_one_second_clip_at_pitch_two_ends_after_half_a_second()
    {
        var s = Source(Silence(1f));
        s.Pitch = 2f;
        s.Play();
        // 9 frames × 0.05 s × pitch 2 = 0.9 s of the clip. The tenth reaches the end, and after it
        // the time reads 0 and the voice is released.
        host.Frames(9);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.Time, 4);
        host.Frames(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        var s = Source(Silence(0.3f));
        s.Loop = true;
        s.Play();
        host.Frames(40); // 2 s
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.3f);
        // 2 s hold six laps of 0.3 s and 0.2 s of the seventh. The remaining 0.1 s then plays out
        // within the next 6 frames.
        Assert.Equal(2f % 0.3f, s.Time, 3);
        s.Loop = false; // the current pass is the last
        host.Frames(6);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_without_stopping_it()
    {
        var music = Silence(1f, "music");
        var coin = Silence(0.2f, "coin");
        var s = Source(music);
        s.Volume = 0.5f;
        s.Play();
        host.Frames(2);
        s.PlayOneShot(coin, 0.5f);
        s.PlayOneShot(coin);
        Assert.True(s.IsPlaying);
        Assert.Equal(2, mixer.CountPlaying(coin));
        Assert.Equal(0.1f, s.Time, 4);

        // 0.25 s outlasts the 0.2 s coins, while the main clip goes on from 0.1 to 0.35.
        host.Frames(5);
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.35f, s.Time, 4);

        s.PlayOneShot(coin);
        // Stop ends the one-shot just started along with the main clip, so no voice is left.
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Volume_mute_and_pitch_reach_every_voice_of_the_source()
    {
        var s = Source(Silence(2f));
        s.Volume = 0.8f;
        s.Play();
        s.PlayOneShot(Silence(2f, "fx"), 0.5f);
        // Voice numbers count up from 1 in order of playing, so PlayCount names the latest: 1 is
        // the main clip and 2 the one-shot, at 0.8 × 0.5.
        Assert.Equal(0.4f, mixer.GetVolume(mixer.PlayCount), 5); // the one-shot: volume × scale

        s.Mute = true;
        Assert.Equal(0f, mixer.GetVolume(1));
        Assert.Equal(0f, mixer.GetVolume(2));
        s.Mute = false;
        // 3 is held to 1, so the one-shot, at scale 0.5, gets 0.5 and not 1.5.
        s.Volume = 3f; // clamped
        s.Pitch = 1.5f;
        Assert.Equal(1f, mixer.GetVolume(1));
        Assert.Equal(0.5f, mixer.GetVolume(2));
        Assert.Equal(1.5f, mixer.GetPitch(1));
        Assert.Equal(1.5f, mixer.GetPitch(2));
    }

    [Fact]
    public void Pause_and_the_listener_pause_hold_the_position()
    {
        var s = Source(Silence(1f));
        s.Play();
        host.Frames(4);
        s.Pause();
        Assert.False(s.IsPlaying);
        host.Frames(10);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 4);

        AudioListener.Pause = true;
        host.Frames(10);
        Assert.Equal(0.2f, s.Time, 4);
        Assert.True(s.IsPlaying, "the listener's pause does not stop sources");
        AudioListener.Pause = false;
        host.Frames(2);
        Assert.Equal(0.3f, s.Time, 4);

        // Seeking leaves 0.1 s of the clip, or two frames; the third is past the end.
        s.Time = 0.9f;
        host.Frames(3);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Game_time_scale_does_not_slow_sound()
    {
        var s = Source(Silence(1f));
        s.Play();
        // Ten frames of 0.05 s still give 0.5 s, because playback follows the real frame time and
        // not the scaled one.
        Time.TimeScale = 0.000001f;
        host.Frames(10);
        Assert.Equal(0.5f, s.Time, 4);
    }

    [Fact]
    public void Play_on_awake_follows_enabling_and_disabling_stops()
    {
        var go = new GameObject("speaker");
        // Deactivated before the component is added, so that waking, and with it play on awake,
        // waits until clip and loop are set.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Silence(1f);
        s.Loop = true;
        Assert.False(s.IsPlaying);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Equal(0, mixer.ActiveVoiceCount);

        s.PlayOnAwake = false;
        s.Enabled = true;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Bad_calls_warn_and_play_nothing()
    {
        var noClip = Source();
        noClip.Play();
        // The four warnings are this source's first Play, the null one-shot and the two calls on
        // the disabled source; the repeated Play adds none.
        noClip.Play(); // warned once
        noClip.PlayOneShot(null);
        var disabled = Source(Silence(1f));
        disabled.Enabled = false;
        disabled.Play();
        disabled.PlayOneShot(Silence(1f));
        Assert.Equal(0, mixer.PlayCount);
        Assert.Equal(4, warnings.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 0));
        // Three samples cannot be divided into frames of two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[3], 1000, 2));
    }

    [Fact]
    public void Destroying_a_source_stops_its_sound_and_a_new_backend_drops_old_voices()
    {
        var a = Source(Silence(5f));
        var b = Source(Silence(5f));
        a.Play();
        b.Play();
        // Destruction takes effect at the end of a frame, hence the frame before counting voices.
        EngineObject.Destroy(a.GameObject);
        host.Frame();
        Assert.Equal(1, mixer.ActiveVoiceCount);

        var next = new SilentAudioBackend();
        // Replacing the backend ends the voices on the old one, and a source does not carry on by
        // itself: b has to be played again.
        Platform.Audio.Backend = next;
        Assert.Equal(0, mixer.ActiveVoiceCount);
        Assert.False(b.IsPlaying);
        b.Play();
        Assert.True(b.IsPlaying);
        Assert.Equal(1, next.ActiveVoiceCount);
    }
}
