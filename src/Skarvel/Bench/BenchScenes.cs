using Skarvel.Platform;

namespace Skarvel.Bench;

internal sealed record BenchScene(string Name, Func<int, BenchResult> Run);

internal static class BenchScenes
{
    public static readonly BenchScene[] All =
    {
        new("engine", RunEngine),
        new("physics", BenchPhysics.Run),
    };

    static BenchResult RunEngine(int frames)
    {
        using var host = new HeadlessHost(s => s.Register("bench-engine", _ => EngineLoad.Build(500)));
        host.LoadScene("bench-engine");
        Time.TimeScale = 0.6f;
        var figures = HeadlessMeasure.Frames(host, 300, frames);
        figures["live_objects"] = 500;
        return new BenchResult("engine", "headless, 500 live objects with per-frame/step/late calls, sequences and tweens", figures);
    }
}
