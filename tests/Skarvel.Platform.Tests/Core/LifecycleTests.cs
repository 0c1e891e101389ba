/*
 * Pins down when the engine calls a component's life-cycle methods, and in which order. Probe
 * writes each call to one static journal; the tests step the host, compare the journal with the
 * expected sequence and clear it between stages. The constructor empties the journal, loads an
 * empty scene and sets the time scale, since statics are shared by the tests. Labels matter to the
 * expected text: a call made before the label is set is recorded with an empty one.
 */
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Core;

/// <summary>Records every life-cycle call into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnUpdate;

    void Log(string what) => Journal.Add($"{Label}.{what}");
    protected internal override void Awake() => Log("Awake");
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start() => Log("Start");
    protected internal override void FixedUpdate() => Log("FixedUpdate");
    /// <summary>
    /// Logs before running the hook, so whatever the hook causes comes after this entry in the
    /// journal.
    /// </summary>
    protected internal override void Update() { Log("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Log("LateUpdate");
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");
}

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost host;

    public LifecycleTests()
    {
        Debug.ConsoleEnabled = false;
        Probe.Journal.Clear();
        host = new HeadlessHost(s => s.Register("Empty", _ => { }));
        host.LoadScene("Empty");
        // The count of fixed steps in the tests depends on scale 1.
        Time.TimeScale = 1f;
    }

    public void Dispose() => host.Dispose();

    static Probe Make(string label, Action<Probe>? onUpdate = null)
    {
        var go = new GameObject(label);
        // On an active object AddComponent runs Awake and OnEnable before it returns, so these two
        // are logged as ".Awake" and ".OnEnable", ahead of the label.
        var p = go.AddComponent<Probe>();
        p.Label = label;
        p.OnUpdate = onUpdate;
        return p;
    }

    [Fact]
    public void Calls_come_in_order_and_objects_made_during_a_frame_start_on_the_next()
    {
        Make("a", p =>
        {
            if (Time.FrameCount == 1) Make("b");
        });
        // "a" was awoken at once (outside any build), with an empty label at that moment.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();

        host.Frame(); // 1/60 s at scale 1: no fixed step yet (0.0167 < 0.02)
        // b wakes right inside a's Update, hence between a.Update and a.LateUpdate, but takes no
        // further part in this frame.
        Assert.Equal(new[] { "a.Start", "a.Update", ".Awake", ".OnEnable", "a.LateUpdate" }, Probe.Journal);
        Probe.Journal.Clear();

        host.Frame(); // b starts now, before anything updates; one fixed step is due
        // Two frames add up to 0.033 s, past the fixed step of 0.02 once. Each phase runs for both
        // objects before the next phase begins.
        Assert.Equal(new[] { "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            Probe.Journal);
    }

    [Fact]
    public void Destroy_runs_at_the_end_of_the_frame_with_disable_then_destroy()
    {
        var a = Make("a");
        var child = new GameObject("child");
        child.Transform.SetParent(a.Transform);
        var c = child.AddComponent<Probe>();
        c.Label = "c";
        host.Frame();
        Probe.Journal.Clear();

        a.OnUpdate = p => EngineObject.Destroy(p.GameObject);
        // The frame is run in two halves to look in between: the destroy has been requested in
        // Update, yet both objects live on through LateUpdate until EndFrame.
        host.Engine.BeginFrame(1f / 60f);
        Assert.False(a.IsDestroyed);           // still alive during the frame
        Assert.Contains("c.LateUpdate", Probe.Journal);
        host.Engine.EndFrame();
        Assert.True(a.IsDestroyed);
        Assert.True(c.IsDestroyed);
        // Drops the ordinary calls of the frame. What remains shows that parent and child are both
        // disabled before either is destroyed.
        var tail = Probe.Journal.SkipWhile(s => !s.EndsWith("OnDisable")).ToList();
        Assert.Equal(new[] { "a.OnDisable", "c.OnDisable", "a.OnDestroy", "c.OnDestroy" }, tail);
        Assert.Null(GameObject.Find("child"));
        Assert.Empty(host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Deactivating_and_disabling_call_OnDisable_and_stop_updates()
    {
        var a = Make("a");
        host.Frame();
        Probe.Journal.Clear();

        a.GameObject.SetActive(false);
        host.Frame();
        // The call comes from SetActive itself; the frame after it adds nothing.
        Assert.Equal(new[] { "a.OnDisable" }, Probe.Journal);
        Probe.Journal.Clear();

        a.GameObject.SetActive(true);
        // Each switch is answered at once and not at the next frame, so turning it off and on
        // leaves both calls in the journal.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(new[] { "a.OnEnable", "a.OnDisable", "a.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        host.Frame();
        Assert.DoesNotContain("a.Start", Probe.Journal); // Start runs once only
        Assert.Contains("a.Update", Probe.Journal);
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_when_it_is_first_activated()
    {
        var go = new GameObject("sleeper");
        // With the object inactive, adding the component wakes nothing, and the label set
        // afterwards shows up already in Awake.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = "s";
        host.Frame();
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void A_template_copy_awakes_after_its_factory_has_set_the_fields()
    {
        // The factory adds the component to an active object, yet Awake is held back until the
        // factory has returned. That is why the label is present here and missing in Make.
        Templates.Register("probe-template", () =>
        {
            var go = new GameObject("t");
            var p = go.AddComponent<Probe>();
            p.Label = "templated";
            return go;
        });
        var copy = Templates.Instantiate("probe-template", new System.Numerics.Vector3(1, 2, 3));
        Assert.Equal(new[] { "templated.Awake", "templated.OnEnable" }, Probe.Journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // TryInstantiate answers an unknown name with null.
        Assert.Null(Templates.TryInstantiate("no-such-template"));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Debug.MessageLogged += Sink;
        try
        {
            // Made before "good", so its exception comes up first and would keep "good" from
            // updating if it broke off the loop.
            Make("bad", _ => throw new InvalidOperationException("boom"));
            Make("good");
            host.Frames(2);
            Assert.Contains("good.Update", Probe.Journal);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Debug.MessageLogged -= Sink; }
    }

    /// <summary>Switches a light on when it is disabled itself, as a flasher leaves its lamp lit.</summary>
    sealed class LeavesLightOn : Behaviour
    {
        /// <summary>
        /// Relies on a Light on the same object, which the test adds first.
        /// </summary>
        protected internal override void OnDisable() => GetComponent<Light>()!.Enabled = true;
    }

    [Theory]
    [InlineData(false)] // the object is destroyed
    [InlineData(true)]  // its scene is unloaded
    public void A_component_going_with_its_object_is_not_switched_back_on_by_a_sibling(bool unload)
    {
        var lamp = new GameObject("lamp");
        var light = lamp.AddComponent<Light>();
        lamp.AddComponent<LeavesLightOn>();
        host.Frame();
        // Shows that an enabled light is listed, so its absence at the end means something.
        Assert.Contains(light, Light.AllLights);
        light.Enabled = false; // off at the moment its object goes: the sibling's OnDisable switches it on

        // Both ways of going run the sibling's OnDisable, which enables the light once more; it
        // must still end up destroyed and off the list.
        if (unload) host.LoadScene("Empty");
        else
        {
            EngineObject.Destroy(lamp);
            host.Frame();
        }
        Assert.True(light.IsDestroyed);
        Assert.DoesNotContain(light, Light.AllLights);
    }
}
