/*
 * Feeds the game's input state from raylib by polling, one call to Poll per frame. Poll writes
 * keys, then mouse, then touches, then the first gamepad, going through two static tables that
 * pair the game's codes with raylib's. Touch phases can't be read from raylib's current state
 * alone, so an instance remembers where each finger was at the previous poll and compares. Block
 * is the static counterpart: it writes released values through the same tables without consulting
 * raylib.
 */
using System.Numerics;
using Raylib_cs;
using Skarvel.Platform;
using KeyCode = Skarvel.Platform.KeyCode;
using PadButton = Skarvel.Platform.GamepadButton;
using PadAxis = Skarvel.Platform.GamepadAxis;

namespace Skarvel.Host;

/// <summary>Copies raylib's keyboard, mouse, touch and gamepad state into <see cref="Input"/> once per frame.</summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Poll and Block both walk this table, so a key missing from it is neither reported nor
    /// released.
    /// </summary>
    static readonly (KeyCode key, KeyboardKey raylib)[] keyMap = BuildKeyMap();
    static readonly (PadButton button, Raylib_cs.GamepadButton raylib)[] padMap =
    [
        (PadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    readonly List<Touch> touches = new(10);
    /// <summary>
    /// Last position of each finger still considered down, by raylib's touch id. It outlives a
    /// poll: a missing entry means a new touch, a leftover one a lifted finger.
    /// </summary>
    readonly Dictionary<int, Vector2> lastTouch = new();
    readonly HashSet<int> seen = new();

    /// <summary>
    /// The three loops rely on letters, digits and function keys being numbered consecutively in
    /// both enums: i = 3 pairs Alpha3 with raylib's Three.
    /// </summary>
    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        return list.ToArray();
    }

    public void Poll()
    {
        // This pass overwrites each mapped key, so it must run before the queue is drained below;
        // afterwards it would erase the short presses found there.
        foreach (var (key, rk) in keyMap) Input.SetKey(key, Raylib.IsKeyDown(rk));
        // a key pressed and released between two frames is not down any more: its press is in
        // raylib's queue, and it counts as held for this one frame so that it still clicks
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (key, rk) in keyMap)
                if ((int)rk == k) Input.SetKey(key, true);

        var mouse = Raylib.GetMousePosition();
        Input.SetMousePosition(mouse);
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.AddScroll(wheel);

        PollTouches(mouse);

        // Without a pad, buttons are written as up and axes as 0, so unplugging one mid-press
        // leaves nothing held.
        bool pad = Raylib.IsGamepadAvailable(0);
        Input.SetGamepadConnected(pad);
        foreach (var (b, rb) in padMap) Input.SetGamepadButton(b, pad && Raylib.IsGamepadButtonDown(0, rb));
        Input.SetGamepadAxis(PadAxis.LeftX, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0f);
        Input.SetGamepadAxis(PadAxis.LeftY, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY) : 0f);
        Input.SetGamepadAxis(PadAxis.RightX, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX) : 0f);
        Input.SetGamepadAxis(PadAxis.RightY, pad ? Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY) : 0f);
        // raylib reports triggers from -1 (released) to 1 (pressed)
        Input.SetGamepadAxis(PadAxis.LeftTrigger, pad ? (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
        // Released, -1 becomes 0; halfway, 0 becomes 0.5; pressed, 1 stays 1. The missing-pad 0
        // bypasses the formula, which would turn it into a half-pulled trigger.
        Input.SetGamepadAxis(PadAxis.RightTrigger, pad ? (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
    }

    /// <summary>Releases every key, button and touch for the game (a full-screen ad holds the player's input).</summary>
    public static void Block()
    {
        foreach (var (key, _) in keyMap) Input.SetKey(key, false);
        for (int b = 0; b < 3; b++) Input.SetMouseButton(b, false);
        Input.ClearTouches();
        foreach (var (b, _) in padMap) Input.SetGamepadButton(b, false);
        // Counts on the axis values running without gaps from LeftX up to Count.
        for (var a = PadAxis.LeftX; a < PadAxis.Count; a++) Input.SetGamepadAxis(a, 0f);
    }

    void PollTouches(Vector2 mouse)
    {
        touches.Clear();
        seen.Clear();
        int n = Raylib.GetTouchPointCount();
        // on desktops raylib mirrors the left mouse button as touch point 0; the mouse already covers it
        bool mirroredMouse = n == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 1f;
        // When skipped, seen stays empty, so any finger still remembered is ended below.
        if (!mirroredMouse)
            for (int i = 0; i < n; i++)
            {
                int id = Raylib.GetTouchPointId(i);
                var p = Raylib.GetTouchPosition(i);
                seen.Add(id);
                TouchPhase phase;
                // The threshold is on squared distance, so a finger must shift more than 0.1
                // pixel: a shift of 0.05 gives 0.0025 and stays Stationary.
                if (!lastTouch.TryGetValue(id, out var before)) phase = TouchPhase.Began;
                else phase = Vector2.DistanceSquared(before, p) > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
                lastTouch[id] = p;
                touches.Add(new Touch(id, p, phase));
            }
        // Each seen id was stored in lastTouch above, so a larger count there means at least one
        // finger has lifted; otherwise the array copy is avoided.
        if (lastTouch.Count > seen.Count)
        {
            foreach (var (id, p) in lastTouch.ToArray())
                if (!seen.Contains(id))
                {
                    // A lifted finger has no current position, so its last one is reported.
                    // Forgetting the id makes Ended appear in one poll only and lets a reused id
                    // start again as Began.
                    touches.Add(new Touch(id, p, TouchPhase.Ended));
                    lastTouch.Remove(id);
                }
        }
        Input.SetTouches(touches);
    }
}
