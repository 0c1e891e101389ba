using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Keyboard and gamepad play, fed into the very operations the on-screen controls call:
/// Up/W or the right trigger hold the accelerate button (<see cref="GamePlayUIManager.setAccelerate"/>),
/// Down/S or the left trigger hold the brake button (<see cref="GamePlayUIManager.setbrakeDelay"/>),
/// Left/Right, A/D or the left stick press the drag pad and send it drag events (right leans forward,
/// left leans back) until released, and Esc, P or Start pause the race or resume it.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>How far a trigger must be pulled (0..1) to count as held.</summary>
    public float triggerThreshold = 0.5f;
    /// <summary>How far the stick must be pushed sideways (0..1) to lean.</summary>
    public float stickDeadZone = 0.35f;
    /// <summary>Drag events sent to the pad per second of real time while a lean is held.</summary>
    public float dragEventsPerSecond = 20f;
    /// <summary>Horizontal movement of one drag event, in pixels.</summary>
    public float dragPixels = 8f;

    bool accelerateHeld, brakeHeld;
    BikeController? bikeSeen;      // the bike the held buttons were last given to
    int leanHeld;            // -1 back, 0 none, +1 forward
    bool padPressedByUs;
    float dragClock;

    protected override void Update()
    {
        var race = GamePlayUIManager.instance;
        if (race == null) return;

        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P) || Input.GetGamepadButtonDown(GamepadButton.Start))
            TogglePause(race);

        // a new bike (the first one appears a frame after the scene starts, a respawned one
        // later) has not heard of buttons already held down: press them again for it
        bool newBike = BikeController.instance != bikeSeen;
        bikeSeen = BikeController.instance;

        bool accelerate = Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)
                          || Input.GetGamepadAxis(GamepadAxis.RightTrigger) > triggerThreshold;
        if (accelerate != accelerateHeld || (newBike && accelerate))
        {
            accelerateHeld = accelerate;
            race.setAccelerate(accelerate);
        }

        bool brake = Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)
                     || Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > triggerThreshold;
        if (brake != brakeHeld || (newBike && brake))
        {
            brakeHeld = brake;
            race.setbrakeDelay(brake);
        }

        Lean(race.touchpad, LeanFromInput());
    }

    int LeanFromInput()
    {
        float stick = Input.GetGamepadAxis(GamepadAxis.LeftX);
        bool back = Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) || stick < -stickDeadZone;
        bool forward = Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) || stick > stickDeadZone;
        return back == forward ? 0 : forward ? 1 : -1;
    }

    void Lean(Touchpad? pad, int lean)
    {
        if (pad == null) { leanHeld = 0; return; }
        if (lean == 0)
        {
            if (padPressedByUs) pad.PointerUp();
            padPressedByUs = false;
            leanHeld = 0;
            return;
        }
        if (!padPressedByUs)
        {
            pad.PointerDown();
            padPressedByUs = true;
        }
        if (lean != leanHeld)
        {
            // a new lean, or a change of side: one drag event at once, then at the paced rate
            leanHeld = lean;
            dragClock = 0f;
            pad.Drag(lean * dragPixels);
            return;
        }
        dragClock += Time.UnscaledDeltaTime;
        float period = dragEventsPerSecond > 0f ? 1f / dragEventsPerSecond : float.MaxValue;
        while (dragClock >= period)
        {
            dragClock -= period;
            pad.Drag(lean * dragPixels);
        }
    }

    static void TogglePause(GamePlayUIManager race)
    {
        if (GamePlayUIManager.WIN_STATUS == -1 && Time.TimeScale == GamePlayUIManager.PausedTimeScale)
            race.ResumeButtonPressed();
        else if (GamePlayUIManager.isGameStart)
            race.PauseButtonPressed();
    }

    protected override void OnDisable()
    {
        // let go of everything this component was holding
        var race = GamePlayUIManager.instance;
        if (race == null) return;
        if (accelerateHeld) race.setAccelerate(false);
        if (brakeHeld) race.setbrakeDelay(false);
        if (padPressedByUs) race.touchpad?.PointerUp();
        accelerateHeld = brakeHeld = padPressedByUs = false;
        leanHeld = 0;
    }
}
