namespace Skarvel.Platform;

/// <summary>
/// Runs an engine with no window and no audio device, at a fixed frame time and as fast as the CPU
/// allows. Used by tests and by the command-line verbs.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Engine Engine { get; }

    /// <summary>Real seconds each frame pretends to last (60 frames per second by default).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public HeadlessHost(Action<SceneManager>? registerScenes = null, EngineOptions? options = null)
    {
        Engine = new Engine(options ?? new EngineOptions { WallClock = false });
        registerScenes?.Invoke(Engine.Scenes);
    }

    public void LoadScene(string name) => Engine.Scenes.LoadSceneNow(name);

    public void Frame() => Engine.Step(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Step(FrameTime);
    }

    /// <summary>Runs frames for a number of real seconds.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds; returns false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
