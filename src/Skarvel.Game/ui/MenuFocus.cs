using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Keyboard and gamepad use of a menu: one button has the focus, drawn with a gold frame; the
/// arrow keys, the d-pad or the left stick move it to the nearest button in that direction, Return,
/// Space or A press it, and Esc, Backspace or B run the screen's back action. Focus works in scopes:
/// the last added scope whose root is shown (an open alert over its screen) owns the keys, so the
/// buttons under an alert cannot be reached. Pointing at a button with the mouse focuses it too.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    public sealed class FocusScope
    {
        public GameObject root = null!;
        public Action? back;
        public UiButton? first;
        public UiButton? last;
    }

    public readonly List<FocusScope> scopes = new();
    /// <summary>Called with the button that takes the focus (a list scrolls it into view).</summary>
    public event Action<UiButton>? Focused;

    public static MenuFocus? current;

    UiButton? focused;
    FocusScope? activeScope;
    GameObject? ring;
    UiImage[] ringBars = [];
    readonly List<UiButton> buffer = new(64);
    float repeatClock;
    int scopeFrames;
    Vector2 heldDir;
    float pulse;

    public UiButton? FocusedButton => focused != null && focused.IsAlive ? focused : null;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public FocusScope AddScope(GameObject root, Action? back, UiButton? first = null)
    {
        var s = new FocusScope { root = root, back = back, first = first };
        scopes.Add(s);
        return s;
    }

    /// <summary>Gives the focus to a button (shown or not yet).</summary>
    public void Focus(UiButton? button)
    {
        if (button == null || !button.IsAlive) return;
        focused = button;
        foreach (var s in scopes) if (s == activeScope) s.last = button;
        PlaceRing();
        Focused?.Invoke(button);
    }

    FocusScope? TopScope()
    {
        for (int i = scopes.Count - 1; i >= 0; i--)
        {
            var s = scopes[i];
            if (s.root != null && s.root.IsAlive && s.root.ActiveInHierarchy) return s;
        }
        return null;
    }

    protected override void Update()
    {
        var scope = TopScope();
        if (scope != activeScope)
        {
            activeScope = scope;
            focused = null;
            scopeFrames = 0; // the pointer's first reading after a screen or panel opens is no move
            if (scope != null) Choose(scope.last != null && Usable(scope.last) ? scope.last : scope.first);
        }
        if (scope == null)
        {
            Hud.Show(ring, false);
            return;
        }
        Collect(scope);
        if (focused == null || !focused.IsAlive || !buffer.Contains(focused)) Choose(scope.first != null && Usable(scope.first) ? scope.first : TopLeft());

        // the pointer takes the focus only when it moves: a mouse resting over a card does not pull the focus from the keys
        if (++scopeFrames > 2 && (Input.MouseDelta != Vector2.Zero || Input.GetMouseButton(0)))
            foreach (var b in buffer)
                if (b.IsHighlighted && b != focused) { Focus(b); break; }

        var dir = Direction();
        if (dir != Vector2.Zero) Move(dir);

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.A))
        {
            if (FocusedButton is { } b && b.Hotkey is not (KeyCode.Return or KeyCode.Space)) b.Click();
        }
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace) || Input.GetGamepadButtonDown(GamepadButton.B))
            scope.back?.Invoke();

        PlaceRing();
    }

    void Choose(UiButton? b)
    {
        if (b != null) Focus(b);
        else focused = null;
    }

    static bool Usable(UiButton b) => b.IsAlive && b.IsInteractable;

    void Collect(FocusScope scope)
    {
        buffer.Clear();
        Gather(scope.root.Transform);
        // an inner scope shown inside this one owns its buttons
        for (int i = buffer.Count - 1; i >= 0; i--)
            foreach (var other in scopes)
                if (other != scope && other.root != null && other.root != scope.root && other.root.IsAlive
                    && IsUnder(buffer[i].Transform, other.root.Transform) && IsUnder(other.root.Transform, scope.root.Transform))
                {
                    buffer.RemoveAt(i);
                    break;
                }
    }

    void Gather(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        if (t.GameObject.GetComponent<UiButton>() is { } b && b.IsInteractable) buffer.Add(b);
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i));
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    UiButton? TopLeft()
    {
        UiButton? best = null;
        float score = float.MaxValue;
        foreach (var b in buffer)
        {
            var r = b.RectTransform.GetScreenRect();
            float s = r.Y * 4f + r.X;
            if (s < score) { score = s; best = b; }
        }
        return best;
    }

    /// <summary>The direction asked this frame: a key press, or the stick held (repeating).</summary>
    Vector2 Direction()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadUp)) return new Vector2(0, -1);
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadDown)) return new Vector2(0, 1);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadRight)) return new Vector2(1, 0);
        if (Input.GetKeyDown(KeyCode.Tab)) return new Vector2(1, 0);
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX), y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        var stick = MathF.Abs(x) > 0.6f ? new Vector2(MathF.Sign(x), 0) : MathF.Abs(y) > 0.6f ? new Vector2(0, MathF.Sign(y)) : Vector2.Zero;
        if (stick == Vector2.Zero) { heldDir = Vector2.Zero; return Vector2.Zero; }
        if (stick != heldDir)
        {
            heldDir = stick;
            repeatClock = 0.4f;
            return stick;
        }
        repeatClock -= Time.UnscaledDeltaTime;
        if (repeatClock > 0f) return Vector2.Zero;
        repeatClock = 0.15f;
        return stick;
    }

    /// <summary>
    /// Moves the focus to the nearest button in <paramref name="dir"/> (screen axes, y down): first
    /// among the buttons in the same lane (overlapping the focused one across the move, as the next
    /// row of a list), else the nearest by distance with the sideways offset counting more.
    /// </summary>
    public void Move(Vector2 dir)
    {
        if (focused == null) { Choose(TopLeft()); return; }
        var from = focused.RectTransform.GetScreenRect();
        var c = Centre(from);
        bool vertical = dir.X == 0;
        UiButton? lane = null, free = null;
        float laneAlong = float.MaxValue, laneAcross = float.MaxValue, freeScore = float.MaxValue;
        foreach (var b in buffer)
        {
            if (b == focused) continue;
            var r = b.RectTransform.GetScreenRect();
            var d = Centre(r) - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(vertical ? d.X : d.Y);
            bool overlaps = vertical ? r.X < from.X + from.Width && r.X + r.Width > from.X
                                     : r.Y < from.Y + from.Height && r.Y + r.Height > from.Y;
            if (overlaps && (along < laneAlong - 0.5f || (MathF.Abs(along - laneAlong) <= 0.5f && across < laneAcross)))
            {
                lane = b;
                laneAlong = along;
                laneAcross = across;
            }
            float score = along + across * 2.5f;
            if (score < freeScore) { freeScore = score; free = b; }
        }
        if ((lane ?? free) is { } next) Focus(next);
    }

    static Vector2 Centre(Rect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);


    void PlaceRing()
    {
        var b = FocusedButton;
        if (b == null) { Hud.Show(ring, false); return; }
        if (ring == null || !ring.IsAlive)
        {
            ring = BuildRing();
            ringBars = ring.GetComponentsInChildren<UiImage>(true).ToArray();
        }
        if (ring.Transform.Parent != b.Transform) ring.Transform.SetParent(b.Transform, false);
        ring.Transform.SetAsLastSibling();
        ring.SetActive(true);
        pulse += Time.UnscaledDeltaTime;
        float a = 0.75f + 0.25f * MathF.Sin(pulse * 6f);
        foreach (var img in ringBars) img.Color = new Color(MenuStyle.Accent.R, MenuStyle.Accent.G, MenuStyle.Accent.B, a);
    }

    static GameObject BuildRing()
    {
        var rt = RectTransform.EnsureRect(new GameObject("focusRing"));
        UiBuilder.Place(rt, UiAnchor.Stretch, Vector2.Zero, new Vector2(14, 14));
        const float w = 5f;
        Bar(rt.Transform, "top", UiAnchor.Top, new Vector2(0, 0), w, horizontal: true);
        Bar(rt.Transform, "bottom", UiAnchor.Bottom, new Vector2(0, 0), w, horizontal: true);
        Bar(rt.Transform, "left", UiAnchor.Left, new Vector2(0, 0), w, horizontal: false);
        Bar(rt.Transform, "right", UiAnchor.Right, new Vector2(0, 0), w, horizontal: false);
        return rt.GameObject;
    }

    static void Bar(Transform parent, string name, UiAnchor anchor, Vector2 at, float w, bool horizontal)
    {
        var img = UiBuilder.Panel(parent, name, anchor, at, Vector2.Zero, MenuStyle.Accent, w * 0.5f);
        img.RaycastTarget = false;
        // a bar spans its side of the frame: stretch along it, w thick across it
        var r = img.RectTransform;
        if (horizontal)
        {
            r.AnchorMin = new Vector2(0, anchor == UiAnchor.Top ? 1 : 0);
            r.AnchorMax = new Vector2(1, anchor == UiAnchor.Top ? 1 : 0);
            r.SizeDelta = new Vector2(0, w);
        }
        else
        {
            r.AnchorMin = new Vector2(anchor == UiAnchor.Right ? 1 : 0, 0);
            r.AnchorMax = new Vector2(anchor == UiAnchor.Right ? 1 : 0, 1);
            r.SizeDelta = new Vector2(w, 0);
        }
    }
}
