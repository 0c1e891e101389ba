/*
 * Keeps input in static state shared by the whole process, in up to three copies: the raw one
 * written by the Set calls, the one for this frame, and that of the frame before. BeginFrame moves
 * raw to current and current to previous, and the getters read only the latched copies. A Set call
 * therefore shows nothing until the next BeginFrame, and all code in a frame sees the same input.
 * The Down and Up queries compare the current copy with the previous one.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// The values are used directly as array indices: None is 0, A is 1, Z is 26 and Alpha0 is 27.
/// Inserting a key shifts the number of each one after it.
/// </summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    UpArrow, DownArrow, LeftArrow, RightArrow, P1, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Has to stay last, since it gives the length of the key arrays; it is not a key and has no
    /// slot.
    /// </summary>
    Count,
}

/// <summary>
/// Numbered from 0 without gaps, as the values index the pad arrays. Count stays last and gives
/// their length.
/// </summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight, Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// The phase comes from whoever calls SetTouches; Input passes it on and does not work it out from
/// positions.
/// </summary>
public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen, in screen pixels (origin top left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>The size of the window's drawing area in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
}

/// <summary>
/// The state of keyboard, mouse, touch and gamepad for this frame. The host (or a test) writes the
/// raw state with the <c>Set…</c> calls; <see cref="BeginFrame"/> turns it into pressed/released edges.
/// Screen positions are pixels with the origin at the top left.
/// </summary>
public static class Input
{
    const int MouseButtons = 3;
    /// <summary>
    /// A key that goes down reads current true and previous false for one frame, which is
    /// GetKeyDown. While it is held both are true, and on release the pair is false and true, which
    /// is GetKeyUp.
    /// </summary>
    static readonly bool[] keys = new bool[(int)KeyCode.Count], keysPrev = new bool[(int)KeyCode.Count], keysRaw = new bool[(int)KeyCode.Count];
    static readonly bool[] mouse = new bool[MouseButtons], mousePrev = new bool[MouseButtons], mouseRaw = new bool[MouseButtons];
    static readonly bool[] pad = new bool[(int)GamepadButton.Count], padPrev = new bool[(int)GamepadButton.Count], padRaw = new bool[(int)GamepadButton.Count];
    static readonly float[] axes = new float[(int)GamepadAxis.Count], axesRaw = new float[(int)GamepadAxis.Count];
    static readonly List<Touch> touches = new(), touchesRaw = new();
    static Vector2 mousePosition, mousePositionRaw, mouseDelta;
    static float scroll, scrollRaw;

    public static Vector2 MousePosition => mousePosition;
    public static Vector2 MouseDelta => mouseDelta;
    public static float MouseScroll => scroll;
    /// <summary>
    /// Only a flag: button and axis values are latched and returned whether or not it is set.
    /// </summary>
    public static bool GamepadConnected { get; private set; }
    static bool gamepadConnectedRaw;

    /// <summary>
    /// A value outside the enum throws here, unlike the mouse calls, which check their range.
    /// </summary>
    public static bool GetKey(KeyCode k) => keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => keys[(int)k] && !keysPrev[(int)k];
    public static bool GetKeyUp(KeyCode k) => !keys[(int)k] && keysPrev[(int)k];
    /// <summary>
    /// The cast to uint covers both ends in one test: -1 becomes 4294967295, which is not below 3,
    /// so it returns false instead of throwing.
    /// </summary>
    public static bool GetMouseButton(int b) => (uint)b < MouseButtons && mouse[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < MouseButtons && mouse[b] && !mousePrev[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < MouseButtons && !mouse[b] && mousePrev[b];
    public static bool GetGamepadButton(GamepadButton b) => pad[(int)b];
    public static bool GetGamepadButtonDown(GamepadButton b) => pad[(int)b] && !padPrev[(int)b];
    public static bool GetGamepadButtonUp(GamepadButton b) => !pad[(int)b] && padPrev[(int)b];
    public static float GetGamepadAxis(GamepadAxis a) => axes[(int)a];
    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int i) => touches[i];
    /// <summary>
    /// This is the live list that BeginFrame refills, so copy it to keep touches beyond the frame.
    /// </summary>
    public static IReadOnlyList<Touch> Touches => touches;

    // ----- raw state, written by the host or by tests -----

    public static void SetKey(KeyCode k, bool down) => keysRaw[(int)k] = down;
    public static void SetMouseButton(int b, bool down) { if ((uint)b < MouseButtons) mouseRaw[b] = down; }
    public static void SetMousePosition(Vector2 p) => mousePositionRaw = p;
    /// <summary>
    /// Adds up between frames, so several wheel events before one BeginFrame all count.
    /// </summary>
    public static void AddScroll(float amount) => scrollRaw += amount;
    public static void SetGamepadButton(GamepadButton b, bool down) => padRaw[(int)b] = down;
    /// <summary>
    /// Each axis, triggers included, is limited to -1 to 1, so 1.2 is stored as 1.
    /// </summary>
    public static void SetGamepadAxis(GamepadAxis a, float value) => axesRaw[(int)a] = Math.Clamp(value, -1f, 1f);
    public static void SetGamepadConnected(bool connected) => gamepadConnectedRaw = connected;
    /// <summary>
    /// Replaces the whole set. It is latched again in each frame until it is replaced or cleared,
    /// because BeginFrame does not empty the raw list.
    /// </summary>
    public static void SetTouches(IEnumerable<Touch> list) { touchesRaw.Clear(); touchesRaw.AddRange(list); }
    public static void ClearTouches() => touchesRaw.Clear();

    /// <summary>Latches the raw state as this frame's state (the engine calls it first in a frame).</summary>
    public static void BeginFrame()
    {
        // Previous must be saved before current is overwritten; the other way round the two copies
        // would be equal and no press or release would ever show.
        Array.Copy(keys, keysPrev, keys.Length);
        Array.Copy(keysRaw, keys, keys.Length);
        Array.Copy(mouse, mousePrev, mouse.Length);
        Array.Copy(mouseRaw, mouse, mouse.Length);
        Array.Copy(pad, padPrev, pad.Length);
        Array.Copy(padRaw, pad, pad.Length);
        Array.Copy(axesRaw, axes, axes.Length);
        // Worked out while mousePosition still holds the last frame's value: from x 100 to 130
        // gives 30. Several moves between two frames give only their net distance.
        mouseDelta = mousePositionRaw - mousePosition;
        mousePosition = mousePositionRaw;
        scroll = scrollRaw;
        // Emptied after latching so that a scroll counts in one frame only: 1 and 0.5 added before
        // a frame read as 1.5, and 0 in the next.
        scrollRaw = 0f;
        GamepadConnected = gamepadConnectedRaw;
        touches.Clear();
        touches.AddRange(touchesRaw);
    }

    /// <summary>Releases everything (a new engine, or a test starting clean).</summary>
    public static void Reset()
    {
        // All three copies have to go. A previous copy left true would read as a release, and a
        // raw copy left true would come back as a new press at the next BeginFrame.
        Array.Clear(keys); Array.Clear(keysPrev); Array.Clear(keysRaw);
        Array.Clear(mouse); Array.Clear(mousePrev); Array.Clear(mouseRaw);
        Array.Clear(pad); Array.Clear(padPrev); Array.Clear(padRaw);
        Array.Clear(axes); Array.Clear(axesRaw);
        touches.Clear(); touchesRaw.Clear();
        mousePosition = mousePositionRaw = mouseDelta = Vector2.Zero;
        scroll = scrollRaw = 0f;
        GamepadConnected = gamepadConnectedRaw = false;
    }
}
