using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Bench;

/// <summary>
/// The game's mix: one frame of sound (a sixtieth of a second at 44.1 kHz, 735 samples) with twelve
/// voices playing at once — the engine and crowd loops, the music, and nine effects at odd pitches
/// and volumes, several of them fading — and the same frame written to a WAV recording too.
/// Run with "skarvel bench --audio".
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    public const int Voices = 12;
    const int FrameSamples = 735;

    SoftwareMixer mixer = null!;
    readonly float[] frame = new float[FrameSamples];
    AudioClip[] effects = [];
    WavRecorder? recorder;
    string wavPath = "";
    int turn;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new SoftwareMixer(44100);
        mixer.Play(GameSounds.Engine, 0.55f, 1.37f, true);
        mixer.Play(GameSounds.Crowd, 0.35f, 1f, true);
        mixer.Play(GameSounds.RaceTheme, 1f, 1f, true);
        effects = [GameSounds.Coin, GameSounds.Star, GameSounds.Crash, GameSounds.Hit, GameSounds.CheckPoint, GameSounds.TireLand, GameSounds.Click, GameSounds.Flip, GameSounds.Cheers[0]];
        for (int i = 0; i < effects.Length; i++) mixer.Play(effects[i], 0.8f, 0.9f + 0.05f * i, true);
        wavPath = Path.Combine(Path.GetTempPath(), $"skarvel-bench-{Environment.ProcessId}.wav");
        recorder = new WavRecorder(wavPath, 44100);
        for (int i = 0; i < 200; i++) mixer.Mix(frame); // the voice pool and the fades have settled
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        recorder?.Dispose();
        File.Delete(wavPath);
    }

    /// <summary>Twelve voices mixed for one frame; every frame one voice has its volume changed (a ramp runs).</summary>
    [Benchmark]
    public float MixOneFrameTwelveVoices()
    {
        mixer.SetVolume(4 + (turn++ % 9), (turn % 3) * 0.4f);
        mixer.Mix(frame);
        return frame[FrameSamples / 2];
    }

    /// <summary>The same, with the frame also written to a WAV file.</summary>
    [Benchmark]
    public float MixAndRecordOneFrame()
    {
        mixer.Mix(frame);
        recorder!.Write(frame);
        return frame[0];
    }

    public static int Run()
    {
        var job = Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(4)
            .WithMinIterationCount(15).WithMaxIterationCount(40).WithMaxRelativeError(0.05);
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddLogger(ConsoleLogger.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator | ConfigOptions.JoinSummary)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "skarvel-bench-artifacts"));
        var summary = BenchmarkRunner.Run<AudioBenchmarks>(config);
        return summary.HasCriticalValidationErrors ? 1 : 0;
    }
}
