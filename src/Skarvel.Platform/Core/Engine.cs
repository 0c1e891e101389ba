/*
 * Drives a game world one frame at a time and keeps the life-cycle state of its components.
 * BeginFrame turns the host's real delta into scaled time, runs queued starts and fixed steps,
 * then the update passes; EndFrame must follow it and carries out destroys and scene loads.
 * Components enter the update lists when added and stay there until a compaction after their
 * destruction, so each pass checks their flags before calling them. Life-cycle and update calls
 * into components go through Guard or Call, which log an exception and let the frame go on.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Skarvel.Platform;

/// <summary>Settings of an engine instance.</summary>
public sealed class EngineOptions
{
    /// <summary>Read real time from the wall clock (window host); otherwise real time is the sum of frame times given (headless).</summary>
    public bool WallClock { get; init; }
    /// <summary>Most fixed steps run in one frame; a longer backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 4;
}

/// <summary>
/// One running game world: scenes, objects, timing, physics, sequences and tweens, advanced one
/// frame at a time by a host. Frame order: input → sound voices advance (real time) → start calls → fixed steps (FixedUpdate, physics
/// step, contact calls, sequences waiting for the fixed step) → Update → sequences → tweens →
/// animations (clip players and animators) → LateUpdate → [host draws] → <see cref="EndFrame"/> (pending destroys, then scene loads).
/// There is one current engine per process; game code reaches it through static façades.
/// </summary>
public sealed class Engine : IDisposable
{
    static Engine? current;

    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => current != null;

    /// <summary>
    /// Bits that can be combined, so one int records which update methods a type overrides.
    /// </summary>
    const int FlagFixed = 1, FlagUpdate = 2, FlagLate = 4;
    static readonly Dictionary<Type, int> flagCache = new();

    readonly EngineOptions options;
    readonly Stopwatch wall = Stopwatch.StartNew();
    /// <summary>
    /// These hold components whether or not they are enabled; enabledCalled and started decide at
    /// call time who runs.
    /// </summary>
    readonly List<Component> fixedList = new(256), updateList = new(512), lateList = new(128);
    readonly List<Component> startQueue = new(64), startBatch = new(64);
    readonly List<Component> pendingAwake = new(64);
    readonly List<EngineObject> destroyQueue = new(32);
    /// <summary>
    /// The due time is a value of scaledTotal, so these delays stand still while the time scale is
    /// 0.
    /// </summary>
    readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    int constructionDepth;
    bool listsNeedCompaction;
    /// <summary>
    /// Scaled time that the fixed steps have not used up yet, carried from frame to frame.
    /// </summary>
    double accumulator;
    /// <summary>
    /// Summed as doubles and cast to float only when published, because adding small deltas to a
    /// large float total would lose precision.
    /// </summary>
    double unscaledTotal, scaledTotal;
    bool inFrame;

    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; } = new();
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; } = new();
    public AnimationRunner Animations { get; } = new();

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastFrameFixedSteps { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent in its fixed steps (the FixedUpdates, the physics step and its contact calls).</summary>
    public long LastFrameFixedStepTicks { get; private set; }

    public Engine(EngineOptions? options = null)
    {
        // Engine.Current is one static slot, so a second engine would take over the static calls
        // of the first. The slot is filled before the parts below are built, so it already
        // resolves while their constructors run.
        if (current != null) throw new InvalidOperationException("an engine is already running; dispose it first");
        this.options = options ?? new EngineOptions();
        current = this;
        Time.Reset();
        Input.Reset();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld();
    }

    /// <summary>Real seconds since this engine started.</summary>
    public double RealTime() => options.WallClock ? wall.Elapsed.TotalSeconds : unscaledTotal;

    // ===================== the frame =====================

    /// <summary>Runs a whole frame without drawing: <see cref="BeginFrame"/> then <see cref="EndFrame"/>.</summary>
    public void Step(float realDeltaSeconds)
    {
        BeginFrame(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Runs a frame up to its late updates; the host then draws and calls <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float realDeltaSeconds)
    {
        if (inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        inFrame = true;
        // NaN and negative deltas count as 0, and a long stall is cut to MaximumDeltaTime, so one
        // slow frame cannot make the world jump.
        float real = float.IsNaN(realDeltaSeconds) ? 0f : Math.Clamp(realDeltaSeconds, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = real;
        unscaledTotal += real;
        Time.UnscaledTime = (float)unscaledTotal;
        // Worked out before scripts run, so a time scale they change during this frame takes
        // effect in the next one.
        double scaled = real * (double)Time.TimeScale;

        MainThread.RunPending();
        Input.BeginFrame();
        UiSystem.ProcessInput();
        Audio.Update(real);
        // Runs ahead of the fixed steps and updates, since those passes skip components that have
        // not started.
        RunStarts();

        // fixed steps
        double fdt = Time.FixedDeltaTime;
        accumulator += scaled;
        int steps = 0;
        long stepStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // The small tolerance lets a step run when rounding leaves the sum just short of a full
        // one. With a fixed delta of 0.02, a frame of 0.05 from an empty accumulator runs two
        // steps and keeps 0.01, which gives an interpolation of 0.5.
        while (accumulator >= fdt - 1e-9)
        {
            // Dropping the backlog stops slow fixed steps from causing ever more steps in later
            // frames. With a limit of 4 and a fixed delta of 0.02, a frame of 0.1 runs four steps
            // and loses the last 0.02.
            if (steps >= options.MaxFixedStepsPerFrame) { accumulator = 0; break; }
            accumulator -= fdt;
            // The tolerance above can leave a tiny negative remainder.
            if (accumulator < 0) accumulator = 0;
            steps++;
            FixedStep((float)fdt);
        }
        LastFrameFixedSteps = steps;
        LastFrameFixedStepTicks = steps == 0 ? 0 : System.Diagnostics.Stopwatch.GetTimestamp() - stepStart;
        Time.FixedInterpolation = (float)Math.Clamp(accumulator / fdt, 0, 1);

        scaledTotal += scaled;
        Time.TimeSinceStart = (float)scaledTotal;
        // The fixed steps left their own step length in DeltaTime, so the frame's value must be
        // set before Update.
        Time.DeltaTime = (float)scaled;

        // The count is taken once, so a component added during the pass waits for a later one.
        // Indexes stay valid because destroyed entries are only flagged here and removed in
        // EndFrame.
        for (int i = 0, n = updateList.Count; i < n; i++)
        {
            var c = updateList[i];
            if (c.enabledCalled && c.started) Call(c, FlagUpdate);
        }
        // Sequences, tweens and animations run between the two passes, so LateUpdate sees the
        // positions and values they have set.
        Sequences.AfterUpdate();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Animations.Evaluate(Time.DeltaTime, Time.UnscaledDeltaTime);
        for (int i = 0, n = lateList.Count; i < n; i++)
        {
            var c = lateList[i];
            if (c.enabledCalled && c.started) Call(c, FlagLate);
        }
        Sequences.AfterLateUpdate();
    }

    void FixedStep(float fdt)
    {
        Time.InFixedTimeStep = true;
        Time.DeltaTime = fdt;
        Time.FixedStepCount++;
        Time.FixedTime += fdt;
        for (int i = 0, n = fixedList.Count; i < n; i++)
        {
            var c = fixedList[i];
            if (c.enabledCalled && c.started) Call(c, FlagFixed);
        }
        // FixedUpdate comes first so that what scripts change there counts in this step; contact
        // calls follow once the step is complete.
        Physics.Step(fdt);
        Physics.DispatchContacts();
        Sequences.AfterFixedStep();
        Time.InFixedTimeStep = false;
    }

    /// <summary>Ends the frame: runs the destroys asked for (and those whose delay is up), then a pending scene load.</summary>
    public void EndFrame()
    {
        inFrame = false;
        if (delayedDestroys.Count > 0)
        {
            // Goes backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroys[i];
                if (due <= scaledTotal)
                {
                    delayedDestroys.RemoveAt(i);
                    // An object may already be queued by a direct request; DestroyNow ignores the
                    // second entry.
                    if (!obj.destroyed) destroyQueue.Add(obj);
                }
            }
        }
        // An index loop rereads Count, so destroys requested from OnDisable or OnDestroy are
        // appended and handled in this same pass. A foreach would throw when the list changed.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (Scenes.LoadPending)
        {
            Scenes.ProcessPendingLoad();
            // Objects that went with the old scene need no timed destroy, and their entries would
            // keep them in memory until due.
            delayedDestroys.RemoveAll(d => d.obj.destroyed);
        }
        if (listsNeedCompaction) CompactLists();
    }

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBatch.Clear();
        // Works on a copy, so components enabled by a Start call go into the emptied queue and
        // start next frame.
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            // Cleared even when the component is skipped below, so that RefreshEnabled can queue
            // it again later.
            c.inStartQueue = false;
            if (c.destroyed || c.started) continue;
            if (!c.enabledCalled) continue; // starts when it is enabled again
            // Set before the call, so a Start that throws is not repeated and the component still
            // gets its updates.
            c.started = true;
            Guard(c, "Start", static x => x.Start());
        }
        startBatch.Clear();
    }

    void Call(Component c, int flag)
    {
        try
        {
            switch (flag)
            {
                case FlagFixed: c.FixedUpdate(); break;
                case FlagUpdate: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
        catch (Exception e) { Report(c, flag == FlagFixed ? "FixedUpdate" : flag == FlagUpdate ? "Update" : "LateUpdate", e); }
    }

    static void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Report(c, what, e); }
    }

    static void Report(Component c, string what, Exception e) =>
        Debug.LogError($"{c.GetType().Name}.{what} on '{c.gameObject?.Name}' failed: {e}");

    // ===================== life-cycle bookkeeping =====================

    internal void BeginConstruction() => constructionDepth++;

    internal void EndConstruction()
    {
        // Constructions can nest, and only the outermost end wakes the components.
        if (--constructionDepth > 0) return;
        // An Awake may build another tree. Its own EndConstruction then wakes everything left in
        // this list and clears it, which also ends this loop. Components on inactive objects are
        // dropped here and woken by OnHierarchyActiveChanged.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.destroyed || c.awoken || c.gameObject == null || !c.gameObject.ActiveInHierarchy) continue;
            AwakeAndEnable(c);
        }
        pendingAwake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        int flags = FlagsOf(c.GetType());
        c.updateFlags = flags;
        // Registered even when inactive, so enabling and disabling never has to edit the lists.
        if ((flags & FlagFixed) != 0) fixedList.Add(c);
        if ((flags & FlagUpdate) != 0) updateList.Add(c);
        if ((flags & FlagLate) != 0) lateList.Add(c);
        if (constructionDepth > 0) pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
    }

    void AwakeAndEnable(Component c)
    {
        // Set before the call, so nothing that Awake triggers can wake the component a second
        // time.
        c.awoken = true;
        Guard(c, "Awake", static x => x.Awake());
        if (!c.destroyed) RefreshEnabled(c);
    }

    /// <summary>
    /// Compares the wanted state with enabledCalled and makes a call only when they differ, so
    /// repeated calls are harmless and OnEnable and OnDisable alternate. The flag changes before
    /// the callback, so a component that switches itself off inside OnEnable gets its OnDisable at
    /// once.
    /// </summary>
    internal void RefreshEnabled(Component c)
    {
        bool want = c.Enabled && !c.destroyed && !c.destroyRequested && !c.tearingDown && c.gameObject != null && c.gameObject.ActiveInHierarchy;
        if (want && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Guard(c, "OnEnable", static x => x.OnEnable());
            if (!c.started && !c.inStartQueue) { c.inStartQueue = true; startQueue.Add(c); }
        }
        else if (!want && c.enabledCalled)
        {
            c.enabledCalled = false;
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        // Iterates over a copy, since the callbacks may add or remove components.
        foreach (var c in go.Components.ToArray())
        {
            if (c.destroyed) continue;
            if (nowActive)
            {
                if (!c.awoken)
                {
                    // The component may be waiting already from OnComponentAdded, so it is looked
                    // up first.
                    if (constructionDepth > 0) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); }
                    else AwakeAndEnable(c);
                }
                else RefreshEnabled(c);
            }
            else
            {
                RefreshEnabled(c);
                // RefreshEnabled does not stop sequences, so clearing Enabled alone does not reach
                // this; deactivating the object does.
                if (c is Behaviour b) Sequences.StopAll(b);
            }
        }
        // A child that is switched off itself stays inactive whatever its parent does, so its
        // whole subtree is left out.
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.activeSelf) OnHierarchyActiveChanged(child.GameObject, nowActive);
    }

    const DynamicallyAccessedMemberTypes UpdateMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    // (Component carries the same annotation, so the methods of every component type are kept for this)
    static int FlagsOf([DynamicallyAccessedMembers(UpdateMethods)] Type t)
    {
        // The cache is static and a Dictionary does not allow concurrent writes, so reads and
        // writes share one lock.
        lock (flagCache)
        {
            if (flagCache.TryGetValue(t, out int f)) return f;
            f = 0;
            if (Overrides(t, nameof(Component.FixedUpdate))) f |= FlagFixed;
            if (Overrides(t, nameof(Component.Update))) f |= FlagUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) f |= FlagLate;
            flagCache[t] = f;
            return f;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(UpdateMethods)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's virtual method, which rules out an unrelated
        // method that hides it with new. The declaring type must differ from Component, which
        // rules out the empty default. An override inherited from an intermediate class counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    // ===================== destroying =====================

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        // destroyRequested stays false during the delay, so IsAlive remains true until the object
        // is due. A delay of 2 asked at scaled time 10 falls due at the end of the first frame
        // that reaches 12.
        if (delay > 0f) { delayedDestroys.Add((obj, scaledTotal + delay)); return; }
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                // The whole tree gets its OnDisable calls before the first OnDestroy, so OnDestroy
                // code meets no component of the tree that is still enabled.
                DisableTree(go);
                DestroyTree(go);
                if (go.Transform.Parent != null) go.Transform.DetachFromParentSilently();
                else Scenes.RemoveRoot(go);
                break;
            case Component c:
                // Marked first, so setting Enabled inside OnDisable or OnDestroy cannot bring the
                // component back.
                c.tearingDown = true;
                if (c.enabledCalled) { c.enabledCalled = false; Guard(c, "OnDisable", static x => x.OnDisable()); }
                if (c is Behaviour b) Sequences.StopAll(b);
                if (c.awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
                // Set after OnDestroy, so IsDestroyed is still false while that call runs.
                c.destroyed = true;
                c.gameObject?.RemoveComponent(c);
                listsNeedCompaction = true;
                break;
        }
    }

    void DisableTree(GameObject go)
    {
        // a component's OnDisable may switch a sibling back on (a flasher leaves its light on):
        // the whole object is marked first, so nothing on it is enabled again while it goes
        foreach (var c in go.Components) c.tearingDown = true;
        foreach (var c in go.Components)
        {
            if (c.enabledCalled) { c.enabledCalled = false; Guard(c, "OnDisable", static x => x.OnDisable()); }
            if (c is Behaviour b) Sequences.StopAll(b);
        }
        foreach (var child in go.Transform.Children) DisableTree(child.GameObject);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var c in go.Components)
        {
            // Components that never woke get no OnDestroy, matching the Awake they did not have.
            if (c.awoken && !c.destroyed) Guard(c, "OnDestroy", static x => x.OnDestroy());
            c.destroyed = true;
        }
        go.destroyed = true;
        listsNeedCompaction = true;
        foreach (var child in go.Transform.Children) DestroyTree(child.GameObject);
    }

    void CompactLists()
    {
        listsNeedCompaction = false;
        Compact(fixedList);
        Compact(updateList);
        Compact(lateList);
    }

    /// <summary>
    /// Moves survivors forward in one pass and cuts off the tail, which keeps the call order: A,
    /// dead, B, dead becomes A, B.
    /// </summary>
    static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (!list[r].destroyed) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Number of live components that get per-frame updates (for benchmarks and diagnostics).</summary>
    public int UpdateListCount => updateList.Count;

    public void Dispose()
    {
        // Makes a second Dispose do nothing, even when a newer engine is running by then.
        if (current != this) return;
        try
        {
            Scenes.DestroyAll();
            Sequences.StopEverything();
            Tweens.StopAll();
            Animations.Clear();
            Audio.Reset();
            Physics.Dispose();
        }
        finally { current = null; }
    }
}
