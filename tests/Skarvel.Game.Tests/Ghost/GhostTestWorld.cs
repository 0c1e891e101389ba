using System.Numerics;
using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Ghost;

/// <summary>
/// A headless engine with fresh ghost state, data folders in a temporary directory and the log
/// captured. Dispose it at the end of the test.
/// </summary>
public sealed class GhostTestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public string Root { get; }
    public string Packaged => Path.Combine(Root, "packaged");
    public string Persistent => Path.Combine(Root, "persistent");
    public List<(LogLevel level, string text)> Log { get; } = new();
    readonly bool console;

    public GhostTestWorld(bool development = true)
    {
        // race state a test before left behind (a crash, a finished race) stops the recorder
        GameSetup.ResetForTests();
        GhostTool.ResetForTests();
        console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        Root = Path.Combine(Path.GetTempPath(), "skarvel-ghost-" + Guid.NewGuid().ToString("N"));
        DataFolders.Packaged = Packaged;
        DataFolders.Persistent = Persistent;
        DataFolders.DevelopmentMode = development;
        Host = new HeadlessHost();
        Host.FrameTime = 0.02f; // one physics step per frame at time scale 1
    }

    void OnLog(LogLevel level, string text) => Log.Add((level, text));

    public IEnumerable<string> Warnings => Log.Where(l => l.level == LogLevel.Warning).Select(l => l.text);
    public IEnumerable<string> Errors => Log.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    /// <summary>Makes the facade object and runs one frame so it has started.</summary>
    public GhostTool MakeTool()
    {
        var tool = GhostTool.CreateObject();
        Host.Frame();
        return tool;
    }

    /// <summary>A recordable plain object at a position.</summary>
    public static Ghostable Recordable(string id, Vector3 position, params string[] materials)
    {
        var go = new GameObject(id);
        go.Transform.Position = position;
        var g = go.AddComponent<Ghostable>();
        g.id = id;
        g.materialsPath = materials.ToList();
        return g;
    }

    public string FileIn(string root, string name) => GhostDataHandler.PathFor(root, name);

    public void Dispose()
    {
        Host.Dispose();
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = console;
        GhostTool.ResetForTests();
        DataFolders.Reset();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
