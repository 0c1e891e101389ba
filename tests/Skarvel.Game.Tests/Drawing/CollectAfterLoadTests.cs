using System.Numerics;
using Skarvel.Host;
using Skarvel.Platform;
using Skarvel.Verbs;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>The window collects all garbage once after each scene load, at the start of the next frame, and not in other frames.</summary>
[Collection("Console")]
public sealed class CollectAfterLoadTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "skarvel-collect-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    static void Scene()
    {
        var cam = new GameObject("camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Skarvel.Platform.Camera>();
    }

    [DisplayFact]
    public void A_full_collection_follows_the_first_scene_and_each_later_load_only()
    {
        const int frames = 12, loadIn = 4;
        var collectedIn = new List<int>();
        int before = 0;
        int code = WindowHost.Run(new PlayOptions { Frames = frames, TargetFps = 0, DataDir = folder, Scene = "first" },
            s => { s.Register("first", _ => Scene()); s.Register("second", _ => Scene()); },
            afterFrame: f =>
            {
                int now = GC.CollectionCount(2);
                if (now > before) collectedIn.Add(f.Frame);
                before = now;
            },
            beforeFrame: f =>
            {
                if (f == 1) before = GC.CollectionCount(2); // (the first frame of the run comes after the first load)
                if (f == loadIn) Engine.Current.Scenes.LoadScene("second"); // loaded at the end of the frame
            });
        Assert.Equal(0, code);
        Assert.Contains(2, collectedIn);
        Assert.Contains(loadIn + 1, collectedIn);
        // at most one more, should the collector run one of its own
        Assert.True(collectedIn.Count <= 3, $"full collections in frames {string.Join(", ", collectedIn)}");
    }
}
