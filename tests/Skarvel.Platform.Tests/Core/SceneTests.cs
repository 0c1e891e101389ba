/*
 * Checks how scenes are loaded and how objects are looked up, on an engine driven by a
 * HeadlessHost. The constructor registers two scenes and records the name of every scene that
 * reports itself loaded, so a test acts on the engine and then reads the active scene, the
 * surviving objects and that list. LoadSceneNow switches at once, while LoadScene only queues the
 * change until the frame ends. xUnit builds a new instance per test, so hosts and lists are not
 * shared.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly HeadlessHost host;
    readonly List<string> loaded = new();

    public SceneTests()
    {
        Debug.ConsoleEnabled = false;
        host = new HeadlessHost(s =>
        {
            // Registration order sets the build index: Menu gets 0 and level1 gets 1, which
            // BuildIndex and LoadScene(0) below depend on.
            s.Register("Menu", _ => new GameObject("menu-root"));
            s.Register("level1", _ => new GameObject("track"));
        });
        host.Engine.Scenes.SceneLoaded += sc => loaded.Add(sc.Name);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Scenes_load_by_any_case_at_the_end_of_the_frame_and_keep_kept_objects()
    {
        var scenes = host.Engine.Scenes;
        scenes.LoadSceneNow("menu");
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        var kept = new GameObject("music");
        EngineObject.DontDestroyOnLoad(kept);
        var local = new GameObject("local");

        Assert.True(scenes.LoadScene("LEVEL1"));
        // The frame is split into its two halves so that the state between them can be read; a
        // queued load must not take effect before EndFrame.
        host.Engine.BeginFrame(1f / 60f);
        Assert.Equal("Menu", scenes.ActiveScene.Name); // not yet
        host.Engine.EndFrame();

        Assert.Equal("level1", scenes.ActiveScene.Name);
        Assert.Equal(1, scenes.ActiveScene.BuildIndex);
        Assert.True(local.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, GameObject.Find("music"));
        Assert.NotNull(GameObject.Find("track"));
        Assert.Null(GameObject.Find("menu-root"));
        Assert.Equal(new[] { "Menu", "level1" }, loaded);

        scenes.ReloadScene();
        host.Frame();
        Assert.Equal(new[] { "Menu", "level1", "level1" }, loaded);
        Assert.True(scenes.LoadScene(0));
        host.Frame();
        Assert.Equal("Menu", scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_names_are_refused_without_change()
    {
        var scenes = host.Engine.Scenes;
        scenes.LoadSceneNow("Menu");
        Assert.False(scenes.LoadScene("nowhere"));
        // Two scenes are registered, so index 7 is out of range.
        Assert.False(scenes.LoadScene(7));
        host.Frame();
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.Equal(new[] { "Menu" }, loaded);
    }

    [Fact]
    public void Find_by_name_path_and_tag_skips_inactive_objects()
    {
        host.Engine.Scenes.LoadSceneNow("Menu");
        var a = new GameObject("a") { Tag = "Player" };
        var b = new GameObject("b", a.Transform);
        var c = new GameObject("c", b.Transform) { Tag = "Coin" };
        Assert.Same(c, GameObject.Find("a/b/c"));
        Assert.Same(c, GameObject.Find("c"));
        // This path is relative to a, so a itself is left out of it.
        Assert.Same(c, a.Transform.Find("b/c")!.GameObject);
        Assert.Same(a, GameObject.FindWithTag("Player"));
        // Switching b off hides its child too: c keeps ActiveSelf true, but lookups go by the
        // state inherited from its parents.
        b.SetActive(false);
        Assert.Null(GameObject.Find("c"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Coin"));
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
    }
}
