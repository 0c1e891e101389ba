/*
 * Turns raw pointer input into button hooks and state pictures for subclasses such as
 * RzButtonResponder. Start caches the picture fallbacks, the scale and the hit size; Update then
 * reads the press, the release and the pointer's position in that order, settles whether the
 * button is held and calls the matching hooks. Progress is kept per button in integer flags, while
 * the static isSomeoneSelected lets a press begun on one button give enter events on another.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

public enum ZoomType { zoomOut = 0, zoomIn = 1, none = 2 }

/// <summary>
/// The game's own button base: it hit-tests the pointer (the primary mouse button or the first
/// touch) against its own rectangle every frame, tracks press, hold, enter, leave and release,
/// shows a picture for each state and calls a hook for each. A press inside gives down and hold
/// on its first frame, an exit on the next, then an enter every frame while held inside; a release
/// gives up (when the press was taken here) and, when inside, a click (wherever the press began).
/// </summary>
public class RzButtonListener : Behaviour
{
    /// <summary>A press has started inside some button (shared by all).</summary>
    public static int isSomeoneSelected;

    public Texture2D? heldTexture;
    public ZoomType zoomType = ZoomType.zoomOut;
    public Texture2D? buttonEnter, buttonDown, buttonHold, buttonClicked, buttonUp, buttonExit;
    public float ActualWidth, ActualHeight, ActualX, ActualY;
    public Vector3 PositionBackUp, ActualScale;
    public RectTransform? rectTransform;
    public UiImage? imageComponent;
    /// <summary>
    /// isRecting: the pointer counts as inside this frame; isSelected: the hold is on; wasSelected:
    /// the press was taken here and up is still owed; mouseStatus: 1 while a press lasts, wherever
    /// it began; isButtonPressed: 0 idle, 1 pressed inside, 2 already taken.
    /// </summary>
    public int isRecting, isSelected, wasSelected, mouseStatus, isButtonPressed;

    protected override void Awake() => OnAwake();

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        imageComponent = GetComponent<UiImage>();
        if (imageComponent?.Texture is { } own)
        {
            buttonClicked ??= own;
            buttonUp ??= own;
            buttonExit ??= own;
        }
        // This replaces all three pictures, even assigned ones. Without it they have no fallback,
        // and Show leaves the current picture in place for a null.
        if (heldTexture != null) buttonEnter = buttonDown = buttonHold = heldTexture;
        isSelected = 0;
        isSomeoneSelected = 0;
        mouseStatus = 0;
        ActualScale = Transform.LocalScale;
        var rect = ScreenRect();
        ActualWidth = rect.Width;
        ActualHeight = rect.Height;
        var at = Centre();
        ActualX = at.X;
        ActualY = at.Y;
        // Runs last because a subclass may read the values set above, as RzButtonResponder does
        // with ActualScale.
        OnStart();
    }

    Rect ScreenRect() => rectTransform != null ? rectTransform.GetScreenRect() : new Rect(0, 0, 0, 0);

    /// <summary>The element's centre in window pixels.</summary>
    Vector2 Centre()
    {
        var r = ScreenRect();
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>
    /// The centre is read afresh but the size is the one Start measured, so the hit area follows a
    /// moved element and does not shrink with the 0.9 press scaling. The edges count as inside.
    /// </summary>
    bool Inside(Vector2 p)
    {
        var c = Centre();
        return MathF.Abs(p.X - c.X) <= ActualWidth * 0.5f && MathF.Abs(p.Y - c.Y) <= ActualHeight * 0.5f;
    }

    static bool PointerPressed(out Vector2 at)
    {
        if (Input.TouchCount > 0) { var t = Input.GetTouch(0); at = t.Position; return t.Phase == TouchPhase.Began; }
        at = Input.MousePosition;
        return Input.GetMouseButtonDown(0);
    }

    static bool PointerReleased(out Vector2 at)
    {
        if (Input.TouchCount > 0) { var t = Input.GetTouch(0); at = t.Position; return t.Phase == TouchPhase.Ended; }
        at = Input.MousePosition;
        return Input.GetMouseButtonUp(0);
    }

    static Vector2 PointerAt() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    void Show(Texture2D? picture)
    {
        if (picture != null && imageComponent != null) imageComponent.Texture = picture;
    }

    protected override void Update()
    {
        isRecting = 0;
        if (isSelected == 1) isRecting = 1;

        if (PointerPressed(out var down))
        {
            mouseStatus = 1;
            if (Inside(down))
            {
                isRecting = 1;
                isSomeoneSelected = 1;
                OnButtonDown();
                Show(buttonDown);
                if (isButtonPressed == 0) isButtonPressed = 1;
            }
        }
        if (PointerReleased(out var up))
        {
            mouseStatus = 0;
            isButtonPressed = 0;
            // wasSelected is cleared only here, so up still comes after the hold has ended or the
            // pointer has left.
            if (wasSelected == 1)
            {
                OnButtonUp();
                wasSelected = 0;
                Show(buttonUp);
            }
            if (Inside(up))
            {
                isRecting = 0;
                // Clearing this now keeps ReleaseSelection from sending an exit as well in this
                // frame.
                isSelected = 0;
                OnButtonClicked();
                Show(buttonClicked);
            }
            isSomeoneSelected = 0;
        }
        if (mouseStatus == 1 && isSomeoneSelected == 1)
        {
            bool inside = Inside(PointerAt());
            // isRecting starts each frame at 0 once the hold is over, so enter repeats: for a
            // press held inside from frame 1, it first fires on frame 3.
            if (inside && isRecting == 0)
            {
                isRecting = 1;
                OnButtonEnter();
                Show(buttonEnter);
            }
            else if (!inside && isRecting == 1) isRecting = 0;
        }

        var now = Transform.Position;
        if (wasSelected == 1 && Vector3.Distance(now, PositionBackUp) > 2f)
        {
            isRecting = 0;
            ReleaseSelection();
        }
        else if (isRecting == 1 && isButtonPressed == 1)
        {
            // Moving from 1 to 2 lets a press be taken only once; on the next frame this branch
            // fails and ReleaseSelection ends the hold.
            isButtonPressed = 2;
            if (isSelected == 0)
            {
                isSelected = 1;
                wasSelected = 1;
                PositionBackUp = now;
            }
        }
        else ReleaseSelection();

        if (isSelected == 1)
        {
            OnButtonHold();
            Show(buttonHold);
        }
        OnUpdate();
    }

    void ReleaseSelection()
    {
        if (isSelected != 1) return;
        isSelected = 0;
        OnButtonExit();
        Show(buttonExit);
    }

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnButtonEnter() { }
    public virtual void OnButtonDown() { }
    public virtual void OnButtonHold() { }
    public virtual void OnButtonClicked() { }
    public virtual void OnButtonUp() { }
    public virtual void OnButtonExit() { }
}
