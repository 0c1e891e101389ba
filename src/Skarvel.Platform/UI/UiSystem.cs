using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Runs the UI: lays out every active canvas, dispatches the pointer (mouse and each finger) to
/// the handlers on UI objects, clicks buttons from their hotkeys, and draws.
///
/// Layout (canvas scaling, anchors, layout groups) is brought up to date at the start of
/// <see cref="ProcessInput"/> and again in <see cref="Draw"/>, so the pointer hits what was drawn
/// and an element placed by a layout group takes presses in its first frame.
///
/// Order: root canvases by <see cref="Canvas.SortOrder"/> (ties in the order they were enabled),
/// and inside a canvas the hierarchy (an object, then its children in sibling order). Drawing goes
/// in that order; the pointer hits the last drawn element first. An element is hit when it is a
/// raycast target under canvas groups that block raycasts; under a non-interactable group it still
/// stops the pointer but nothing receives events. The handler of each kind is looked up on the hit
/// object and then its ancestors.
///
/// A press starts on pointer down. Moving it at least <see cref="DragThreshold"/> pixels from where
/// it began starts a drag (begin drag, then a drag call each frame it moves, end drag on release).
/// A release over the object that took the press clicks it, unless a drag on another object took
/// the pointer over. Mouse pointers hover (enter/exit) all the time; fingers enter on touch and
/// exit on lift.
/// </summary>
public static class UiSystem
{
    enum EntryKind : byte { Graphic, HitArea, PushClip, PopClip }

    struct Entry
    {
        public EntryKind Kind;
        public UiGraphic? Graphic;
        public RectTransform? Area;
        public UiShadow? Shadow;
        public float Alpha;
        public bool Interactable, Blocks, Draw;
        public int Clip;
    }

    sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Known, Down, Eligible, OverUi, Seen;
        public Vector2 Position;
        public GameObject? Hover, Press, ClickTarget, DragTarget, LastClickObject;
        public float LastClickTime = float.NegativeInfinity;
        public int ClickCount;
    }

    static readonly List<Canvas> canvases = new();
    static readonly List<(Canvas canvas, int seq)> order = new();
    static readonly Dictionary<Canvas, int> sequence = new();
    static readonly List<UiButton> buttons = new();
    static readonly List<Entry> entries = new(256);
    static readonly List<Rect> clips = new();
    static readonly UiShadowPainter shadowPainter = new();
    static readonly Dictionary<int, PointerState> pointers = new();
    static readonly List<int> finished = new();
    static readonly List<List<Component>> handlerLists = new();
    static int handlerDepth;
    static readonly List<Transform> ancestorBuffer = new();
    static readonly List<UiButton> buttonBuffer = new();
    static readonly Dictionary<KeyCode, UiButton> keyWinners = new();
    static readonly Dictionary<GamepadButton, UiButton> padWinners = new();
    static Engine? owner;
    static int pass, nextSequence;
    static long drawCounter;
    static float screenHeight;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 5f;

    /// <summary>Real seconds within which a second click on the same object counts as a double click.</summary>
    public static float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The enabled canvases.</summary>
    public static IReadOnlyList<Canvas> Canvases => canvases;

    internal static void Register(Canvas c)
    {
        EnsureOwner();
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        sequence[c] = nextSequence++;
    }

    internal static void Unregister(Canvas c)
    {
        canvases.Remove(c);
        sequence.Remove(c);
    }

    internal static void Register(UiButton b) { EnsureOwner(); if (!buttons.Contains(b)) buttons.Add(b); }
    internal static void Unregister(UiButton b) => buttons.Remove(b);

    static void EnsureOwner()
    {
        if (!Engine.HasCurrent) return;
        var e = Engine.Current;
        if (owner == e) return;
        owner = e;
        pointers.Clear();
        canvases.RemoveAll(c => c.IsDestroyed);
        buttons.RemoveAll(b => b.IsDestroyed);
        foreach (var c in sequence.Keys.Where(c => c.IsDestroyed).ToList()) sequence.Remove(c);
    }

    // ===================== layout =====================

    /// <summary>Brings every canvas's layout up to date (canvas scaling, anchors, layout groups).</summary>
    public static void UpdateLayout()
    {
        EnsureOwner();
        Prepare();
    }

    static void Prepare()
    {
        pass++;
        drawCounter = 0;
        screenHeight = Math.Max(Screen.Height, 1);
        entries.Clear();
        clips.Clear();
        order.Clear();
        foreach (var c in canvases)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) order.Add((c, sequence.TryGetValue(c, out int s) ? s : 0));
        // stable by sort order, then by when each canvas was enabled
        order.Sort(static (a, b) => a.canvas.SortOrder != b.canvas.SortOrder ? a.canvas.SortOrder.CompareTo(b.canvas.SortOrder) : a.seq.CompareTo(b.seq));
        foreach (var (c, _) in order) Visit(c.GameObject, 1f, true, true, -1);
    }

    static void Visit(GameObject go, float alpha, bool interactable, bool blocks, int clip)
    {
        RectTransform? rt = null;
        CanvasGroup? group = null;
        LayoutGroup? layout = null;
        UiMask? mask = null;
        UiShadow? shadow = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }: break;
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.Enabled: group = g; break;
                case LayoutGroup l when l.Enabled: layout = l; break;
                case UiMask m when m.Enabled: mask = m; break;
                case UiShadow sh when sh.Enabled: shadow = sh; break;
            }
        }
        rt?.Sync();
        if (group != null)
        {
            if (group.IgnoreParentGroups) { alpha = group.Alpha; interactable = group.Interactable; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; interactable &= group.Interactable; blocks &= group.BlocksRaycasts; }
        }
        bool anyGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGraphic g && g.Enabled && !g.IsDestroyed)
            {
                anyGraphic = true;
                entries.Add(new Entry { Kind = EntryKind.Graphic, Graphic = g, Shadow = shadow, Alpha = alpha, Interactable = interactable, Blocks = blocks, Clip = clip, Draw = mask == null || mask.ShowMaskGraphic || g is not UiImage });
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiSelectable s && s.Enabled && !s.IsDestroyed)
            {
                s.groupsInteractable = interactable;
                s.groupAlpha = alpha;
                s.lastPass = pass;
                s.drawOrder = drawCounter++;
                s.ApplyTint();
                if (!anyGraphic)
                {
                    anyGraphic = true;
                    entries.Add(new Entry { Kind = EntryKind.HitArea, Area = s.RectTransform, Alpha = alpha, Interactable = interactable, Blocks = blocks, Clip = clip });
                }
            }
        }
        layout?.Apply();
        int childClip = clip;
        if (mask != null && rt != null)
        {
            var r = rt.GetScreenRectNoSync();
            if (clip >= 0) r = Intersect(r, clips[clip]);
            clips.Add(r);
            childClip = clips.Count - 1;
            entries.Add(new Entry { Kind = EntryKind.PushClip, Clip = childClip });
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Visit(child, alpha, interactable, blocks, childClip);
        }
        if (childClip != clip) entries.Add(new Entry { Kind = EntryKind.PopClip, Clip = clip });
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y), x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    // ===================== drawing =====================

    /// <summary>Draws every active canvas, bottom to top, with the window size of <see cref="Screen"/>.</summary>
    public static void Draw(IUiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (!Engine.HasCurrent) return;
        EnsureOwner();
        Prepare();
        int open = 0;
        foreach (var e in entries)
        {
            switch (e.Kind)
            {
                case EntryKind.Graphic:
                    if (!e.Draw || e.Alpha <= 0f || !e.Graphic!.IsActiveAndEnabled) break;
                    if (e.Shadow is { } sh && sh.IsActiveAndEnabled)
                    {
                        // the shadow's distance is in the element's units: turn and scale it with the element
                        var a = UiAffine.Of(e.Graphic.Transform);
                        var d = a.X * sh.EffectDistance.X + a.Y * sh.EffectDistance.Y;
                        shadowPainter.Begin(painter, new Vector2(d.X, -d.Y), sh.EffectColor);
                        e.Graphic.SafeDraw(shadowPainter, e.Alpha, screenHeight);
                    }
                    e.Graphic.SafeDraw(painter, e.Alpha, screenHeight);
                    break;
                case EntryKind.PushClip:
                    painter.PushClip(clips[e.Clip]);
                    open++;
                    break;
                case EntryKind.PopClip:
                    painter.PopClip();
                    open--;
                    break;
            }
        }
        for (; open > 0; open--) painter.PopClip();
    }

    // ===================== hit testing =====================

    /// <summary>The top-most UI object under a window pixel (origin top left), or null.</summary>
    public static GameObject? Raycast(Vector2 screen)
    {
        if (!Engine.HasCurrent) return null;
        EnsureOwner();
        Prepare();
        return RaycastPrepared(screen).hit;
    }

    /// <summary>Whether the pointer (the mouse is <see cref="PointerEventData.MousePointerId"/>, a finger its id) was over the UI this frame.</summary>
    public static bool IsPointerOverUi(int pointerId = PointerEventData.MousePointerId) =>
        pointers.TryGetValue(pointerId, out var s) && s.OverUi;

    static (GameObject? hit, bool interactive) RaycastPrepared(Vector2 screen)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Blocks) continue;
            if (e.Clip >= 0 && e.Kind is EntryKind.Graphic or EntryKind.HitArea && !clips[e.Clip].Contains(screen)) continue;
            if (e.Kind == EntryKind.Graphic)
            {
                var g = e.Graphic!;
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || !g.HitTest(screen)) continue;
                return (g.GameObject, e.Interactable);
            }
            if (e.Kind == EntryKind.HitArea)
            {
                var a = e.Area!;
                if (!a.IsActiveAndEnabled || !a.ContainsScreenPoint(screen)) continue;
                return (a.GameObject, e.Interactable);
            }
        }
        return (null, false);
    }

    // ===================== pointer input =====================

    /// <summary>
    /// The per-frame pointer dispatch; the engine calls it right after latching input. Lays out the
    /// UI, sends the mouse and each finger to their handlers, then clicks buttons whose hotkey or
    /// gamepad button went down this frame.
    /// </summary>
    public static void ProcessInput()
    {
        if (!Engine.HasCurrent) return;
        EnsureOwner();
        Prepare();

        var mouse = State(PointerEventData.MousePointerId);
        Process(mouse, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), false);

        foreach (var s in pointers) s.Value.Seen = false;
        mouse.Seen = true;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId == PointerEventData.MousePointerId) continue;
            var s = State(t.FingerId);
            s.Seen = true;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (s.Down) Process(s, s.Position, false, false, true, true);
                    Process(s, t.Position, true, true, false, true);
                    break;
                case TouchPhase.Ended:
                    if (!s.Down) Process(s, t.Position, true, true, false, true);
                    Process(s, t.Position, false, false, true, true);
                    break;
                default:
                    Process(s, t.Position, !s.Down, true, false, true);
                    break;
            }
        }
        finished.Clear();
        foreach (var (id, s) in pointers)
        {
            if (id == PointerEventData.MousePointerId) continue;
            if (!s.Seen && s.Down) Process(s, s.Position, false, false, true, true); // the finger vanished without an end
            if (!s.Down) finished.Add(id);
        }
        foreach (var id in finished) pointers.Remove(id);

        ProcessHotkeys();
    }

    static PointerState State(int id)
    {
        if (!pointers.TryGetValue(id, out var s))
        {
            s = new PointerState();
            s.Data.PointerId = id;
            pointers[id] = s;
        }
        return s;
    }

    static void Process(PointerState s, Vector2 pos, bool pressed, bool held, bool released, bool isTouch)
    {
        var d = s.Data;
        d.Delta = s.Known ? pos - s.Position : Vector2.Zero;
        d.Position = pos;
        d.Button = PointerButton.Left;
        s.Position = pos;
        s.Known = true;
        var (hit, interactive) = RaycastPrepared(pos);
        s.OverUi = hit != null;
        var target = interactive ? hit : null;
        d.Hovered = target;
        if (!isTouch || pressed || held) SetHover(s, target);

        if (pressed)
        {
            if (s.Down) Release(s, target, isTouch);
            d.PressPosition = pos;
            d.Dragging = false;
            s.Eligible = true;
            var down = FindHandler<IPointerDownHandler>(target);
            s.ClickTarget = FindHandler<IPointerClickHandler>(target);
            s.Press = down ?? s.ClickTarget;
            // the drag goes to the nearest object taking drags; one that only wants to know a drag began counts too
            s.DragTarget = FindHandler<IDragHandler>(target) ?? FindHandler<IBeginDragHandler>(target) ?? FindHandler<IEndDragHandler>(target);
            d.PressTarget = s.Press;
            s.Down = true;
            if (down != null) Execute<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
        }
        else if (held && s.Down && s.DragTarget != null)
        {
            if (!d.Dragging && Vector2.Distance(pos, d.PressPosition) >= DragThreshold)
            {
                d.Dragging = true;
                Execute<IBeginDragHandler>(s.DragTarget, d, static (h, e) => h.OnBeginDrag(e));
                if (s.Press != null && s.Press != s.DragTarget)
                {
                    Execute<IPointerUpHandler>(s.Press, d, static (h, e) => h.OnPointerUp(e));
                    s.Eligible = false;
                    s.Press = null;
                    d.PressTarget = null;
                }
            }
            if (d.Dragging && d.Delta != Vector2.Zero && s.DragTarget != null)
                Execute<IDragHandler>(s.DragTarget, d, static (h, e) => h.OnDrag(e));
        }

        if (released && s.Down) Release(s, target, isTouch);
    }

    static void Release(PointerState s, GameObject? target, bool isTouch)
    {
        var d = s.Data;
        if (s.Press != null) Execute<IPointerUpHandler>(s.Press, d, static (h, e) => h.OnPointerUp(e));
        var clickUnder = FindHandler<IPointerClickHandler>(target);
        if (s.Eligible && s.ClickTarget != null && clickUnder == s.ClickTarget)
        {
            float now = Time.RealtimeSinceStartup;
            s.ClickCount = s.LastClickObject == s.ClickTarget && now - s.LastClickTime <= MultiClickTime ? s.ClickCount + 1 : 1;
            s.LastClickObject = s.ClickTarget;
            s.LastClickTime = now;
            d.ClickCount = s.ClickCount;
            Execute<IPointerClickHandler>(s.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && s.DragTarget != null) Execute<IEndDragHandler>(s.DragTarget, d, static (h, e) => h.OnEndDrag(e));
        d.Dragging = false;
        d.PressTarget = null;
        s.Press = s.ClickTarget = s.DragTarget = null;
        s.Down = false;
        s.Eligible = false;
        if (isTouch) SetHover(s, null);
    }

    static void SetHover(PointerState s, GameObject? target)
    {
        var old = s.Hover;
        if (old == target) return;
        s.Hover = target;
        ancestorBuffer.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) ancestorBuffer.Add(t);
        Transform? common = null;
        for (var t = old?.Transform; t != null; t = t.Parent)
            if (ancestorBuffer.Contains(t)) { common = t; break; }
        var d = s.Data;
        for (var t = old?.Transform; t != null && t != common; t = t.Parent)
            Execute<IPointerExitHandler>(t.GameObject, d, static (h, e) => h.OnPointerExit(e));
        for (var t = target?.Transform; t != null && t != common; t = t.Parent)
            Execute<IPointerEnterHandler>(t.GameObject, d, static (h, e) => h.OnPointerEnter(e));
    }

    static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    static void Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return;
        // a handler may raise further pointer calls (a click that moves another control): each level gets its own list
        if (handlerDepth == handlerLists.Count) handlerLists.Add(new List<Component>(4));
        var list = handlerLists[handlerDepth];
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) list.Add(comps[i]);
        if (list.Count == 0) return;
        handlerDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                try { call((c as T)!, data); }
                catch (Exception e) { Debug.LogError($"{c.GetType().Name} on '{go.Name}' failed handling a {typeof(T).Name}: {e}"); }
            }
        }
        finally
        {
            handlerDepth--;
            list.Clear();
        }
    }

    // ===================== hotkeys =====================

    static void ProcessHotkeys()
    {
        if (buttons.Count == 0) return;
        keyWinners.Clear();
        padWinners.Clear();
        foreach (var b in buttons)
        {
            if (b.IsDestroyed || b.lastPass != pass || !b.IsInteractable || b.groupAlpha <= 0f) continue;
            if (b.Hotkey != KeyCode.None && Input.GetKeyDown(b.Hotkey))
                if (!keyWinners.TryGetValue(b.Hotkey, out var w) || w.drawOrder < b.drawOrder) keyWinners[b.Hotkey] = b;
            if (b.GamepadButton is { } gb && Input.GetGamepadButtonDown(gb))
                if (!padWinners.TryGetValue(gb, out var w) || w.drawOrder < b.drawOrder) padWinners[gb] = b;
        }
        if (keyWinners.Count == 0 && padWinners.Count == 0) return;
        buttonBuffer.Clear();
        foreach (var b in keyWinners.Values) if (!buttonBuffer.Contains(b)) buttonBuffer.Add(b);
        foreach (var b in padWinners.Values) if (!buttonBuffer.Contains(b)) buttonBuffer.Add(b);
        foreach (var b in buttonBuffer.ToArray()) b.Click();
    }
}
