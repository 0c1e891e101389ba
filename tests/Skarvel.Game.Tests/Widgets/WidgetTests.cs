/*
 * Drives the game's small widgets headless, one behaviour per test, mostly on a bare host from
 * Host() with a 1280 x 720 screen; the truck test rides a whole level and the lane test registers
 * an empty scene. Pointer effects are called directly, while the button listener is fed through
 * the static Input state and records its callbacks. Several tests build an object inactive, set
 * its fields and then activate it, because the component acts on those fields as it wakes. Static
 * flags such as GameManager.moveBike and Time.TimeScale are shared between tests, so those that
 * change them put them back.
 */
using System.Numerics;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Widgets;

/// <summary>Press feedback, the game's own button listener, the canvas scaler, the truck pick-up and the decorative pieces.</summary>
[Collection("Game")]
public class WidgetTests
{
    /// <summary>
    /// Resets the game's static state before the host exists. The screen size puts the centre at
    /// (640, 360), which the pointer positions and the off-screen checks below rely on. The caller
    /// disposes the host.
    /// </summary>
    static HeadlessHost Host()
    {
        GameSetup.ResetForTests();
        Screen.Width = 1280;
        Screen.Height = 720;
        return new HeadlessHost();
    }

    static PointerEventData Pointer => new();

    [Fact]
    public void A_move_down_button_drops_five_and_comes_back_and_a_pause_panel_button_springs_back_too()
    {
        using var host = Host();
        var canvas = UiBuilder.Canvas("ui");
        var button = UiBuilder.Button(canvas.Transform, "b", "B", Vector2.Zero, new Vector2(100, 50), () => { });
        var effect = ButtonEffect.AddTo(button.GameObject, EffectType.moveDown);
        var shadow = button.GameObject.AddComponent<UiShadow>();
        host.Frame();
        // Read after a frame has run; the offsets below are measured from this height.
        float rest = button.Transform.LocalPosition.Y;

        effect.OnPointerDown(Pointer);
        host.RunFor(0.2f);
        Assert.Equal(rest - 5f, button.Transform.LocalPosition.Y, 3);
        Assert.False(shadow.Enabled);
        // The press is remembered after the pointer leaves: exit lifts the button, enter pushes it
        // down again, and only the release ends it.
        effect.OnPointerExit(Pointer); // dragged off
        host.RunFor(0.2f);
        Assert.Equal(rest, button.Transform.LocalPosition.Y, 3);
        effect.OnPointerEnter(Pointer); // back on while still held
        host.RunFor(0.2f);
        Assert.Equal(rest - 5f, button.Transform.LocalPosition.Y, 3);
        effect.OnPointerUp(Pointer);
        host.RunFor(0.2f);
        Assert.Equal(rest, button.Transform.LocalPosition.Y, 3);
        // The shadow is off while the button is down and comes back with the release.
        Assert.True(shadow.Enabled);
        effect.OnPointerEnter(Pointer); // not held: nothing
        host.RunFor(0.2f);
        Assert.Equal(rest, button.Transform.LocalPosition.Y, 3);

        // on the pause panel the game's clock nearly stops; the squash does not care
        var zoom = ButtonEffect.AddTo(UiBuilder.Button(canvas.Transform, "z", "Z", Vector2.Zero, new Vector2(100, 50), () => { }).GameObject);
        host.Frame();
        Time.TimeScale = 0.000001f;
        zoom.OnPointerDown(Pointer);
        // At this time scale 0.2 s of real time adds only 0.0000002 s of game time, so the button
        // reaches 0.9 only if its squash runs on real time.
        host.RunFor(0.2f);
        Assert.Equal(0.9f, zoom.Transform.LocalScale.X, 3);
        zoom.OnPointerUp(Pointer);
        host.RunFor(0.2f);
        Assert.Equal(1f, zoom.Transform.LocalScale.X, 3);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Writes down each callback as a word, so that a test can compare their order and number frame
    /// by frame.
    /// </summary>
    sealed class Recorder : RzButtonListener
    {
        public readonly List<string> Calls = new();
        public override void OnButtonEnter() => Calls.Add("enter");
        public override void OnButtonDown() => Calls.Add("down");
        public override void OnButtonHold() => Calls.Add("hold");
        public override void OnButtonClicked() => Calls.Add("click");
        public override void OnButtonUp() => Calls.Add("up");
        public override void OnButtonExit() => Calls.Add("exit");
    }

    /// <summary>
    /// Makes a 100 x 100 target placed relative to the canvas centre. The image goes on before the
    /// listener.
    /// </summary>
    static Recorder Listener(Transform canvas, string name, Vector2 at)
    {
        var rect = UiBuilder.Rect(canvas, name, UiAnchor.Center, at, new Vector2(100, 100));
        rect.GameObject.AddComponent<UiImage>();
        return rect.GameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void The_listener_reports_a_held_press_frame_by_frame_and_a_release_elsewhere_clicks_the_button_under_it()
    {
        using var host = Host();
        var canvas = UiBuilder.Canvas("ui");
        var a = Listener(canvas.Transform, "a", new Vector2(-300, 0));
        var b = Listener(canvas.Transform, "b", new Vector2(300, 0));
        host.Frame();
        // Pointer positions are in screen pixels, so the offset from the canvas centre is added to
        // (640, 360).
        var centreA = new Vector2(640 - 300, 360);
        var centreB = new Vector2(640 + 300, 360);

        Input.SetMousePosition(centreA);
        Input.SetMouseButton(0, true);
        host.Frame();
        Assert.Equal(["down", "hold"], a.Calls);
        host.Frame();
        // The pointer has not moved, yet the second held frame reports an exit and nothing else;
        // from the third on, each held frame reports an enter.
        Assert.Equal(["down", "hold", "exit"], a.Calls);
        host.Frames(2);
        Assert.Equal(["down", "hold", "exit", "enter", "enter"], a.Calls);
        a.Calls.Clear();
        Input.SetMouseButton(0, false);
        host.Frame();
        // Only the first two calls are compared, so others may follow them in the release frame.
        Assert.Equal(["up", "click"], a.Calls.Take(2));

        // pressed on a, released over b: a hears its up, b gets the click
        a.Calls.Clear();
        Input.SetMousePosition(centreA);
        Input.SetMouseButton(0, true);
        host.Frame();
        Input.SetMousePosition(centreB);
        host.Frame();
        // Cleared after the move, so the lists hold only what the release frame reports.
        a.Calls.Clear();
        b.Calls.Clear();
        Input.SetMouseButton(0, false);
        host.Frame();
        Assert.Equal(["up"], a.Calls);
        Assert.Contains("click", b.Calls);
        Input.Reset();
    }

    [Theory]
    [InlineData(UiScaleMode.MatchWidth, 1.5f, 1.5f)]
    [InlineData(UiScaleMode.MatchHeight, 2f, 2f)]
    [InlineData(UiScaleMode.Stretch, 1.5f, 2f)]
    public void The_canvas_scaler_takes_children_from_the_reference_resolution_to_the_screen(UiScaleMode mode, float sx, float sy)
    {
        using var host = Host();
        Screen.Width = 1920;
        // The reference is 1280 x 720. A width of 1920 gives 1.5 and a height of 1440 gives 2; the
        // width case uses 1080, where both axes give 1.5.
        Screen.Height = mode == UiScaleMode.MatchWidth ? 1080 : 1440;
        var root = new GameObject("scaled");
        // Kept inactive until the mode is set: the scaling happens during activation, and no frame
        // runs before the checks.
        root.SetActive(false);
        var child = new GameObject("child", root.Transform).Transform;
        child.LocalPosition = new Vector3(100f, 50f, 3f);
        var scaler = root.AddComponent<RzcanvasScaler>();
        scaler.UI_SCALE_MODE = mode;
        root.SetActive(true);
        Assert.Equal(new Vector3(sx, sy, 1f), child.LocalScale);
        // Positions stretch by axis even where the scale is uniform: at 1920 x 1440, MatchHeight
        // scales x by 2 but moves x from 100 to 100 x 1.5 = 150. The depth stays 3.
        Assert.Equal(new Vector3(150f, 50f * (Screen.Height / 720f), 3f), child.LocalPosition);
    }

    [Fact]
    public void Level_2_ends_in_the_truck_which_takes_the_rider_aboard_closes_its_tailgate_and_drives_off()
    {
        using var run = new RaceRun("level2");
        var truck = AnimationPlay2.instance!;
        Assert.False(truck.isHelicopter);
        float truckX = truck.plane!.Transform.Position.X;
        Assert.True(run.RideToTheFinish(), "the bike reaches the finish");
        Assert.True(run.RunUntil(() => run.Moments.Contains("LevelFinished"), 40f), "the truck's pick-up finishes the level");
        // The level counts as finished before the truck has left, so this time lets the tailgate
        // close and the truck get more than 30 units away.
        run.Host.RunFor(6f);
        Assert.True(truck.plane.Transform.Position.X > truckX + 30f, "the truck drives off");
        Assert.Equal(0f, truck.LeftDoor!.Transform.LocalEulerAngles.Z, 1);
        // The bike's holder now hangs under the moving body, which carries the bike along.
        Assert.Same(truck.plane.Transform, truck.bikeParent!.Parent);
        Assert.Single(run.Moments, m => m == "LevelFinished");
    }

    [Fact]
    public void The_scrolling_texture_moves_only_in_a_running_race_and_wraps()
    {
        using var host = Host();
        var go = new GameObject("belt");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("belt", Color.White);
        var scroll = go.AddComponent<MaterialOffset>();
        scroll.scrollSpeed = 0.5f;
        // The texture needs both flags, moveBike and isGameStart; each is turned off once below
        // while the other stays on.
        GameManager.moveBike = false;
        GamePlayUIManager.isGameStart = true;
        host.RunFor(1f);
        Assert.Equal(0f, scroll.offset);
        GameManager.moveBike = true;
        host.RunFor(1f);
        Assert.Equal(0.5f, scroll.offset, 2);
        GamePlayUIManager.isGameStart = false; // paused
        host.RunFor(1f);
        Assert.Equal(0.5f, scroll.offset, 2);
        GamePlayUIManager.isGameStart = true;
        host.RunFor(10f);
        Assert.InRange(scroll.offset, 0f, 1f);
        // One decimal only, since frame steps over 10 s do not add up exactly.
        Assert.Equal(0.5f, scroll.offset, 1); // 5.5 widths: half a width past a whole one
        Assert.Equal(scroll.offset, r.Material.TextureOffset.X);
        GameManager.moveBike = false;
        GamePlayUIManager.isGameStart = false;
    }

    [Fact]
    public void One_lane_lights_at_a_time_and_a_new_scene_starts_with_none_lit()
    {
        GameSetup.ResetForTests();
        // The scene's build action is empty, so loading it gives a scene with no lanes but those
        // the test adds.
        using var host = new HeadlessHost(s => s.Register("lanes", _ => { }));
        host.LoadScene("lanes");
        Highlight_Lane Lane(string name) { var g = new GameObject(name); g.AddComponent<MeshRenderer>(); return g.AddComponent<Highlight_Lane>(); }
        var cube = new GameObject("cube") { Tag = "PlayerCube" };
        // The same cube has to survive the second load, to step on a lane there.
        EngineObject.DontDestroyOnLoad(cube);
        var a = Lane("a");
        var b = Lane("b");
        host.Frame();
        a.Stay(cube);
        b.Stay(cube);
        // The first lane to be stayed on takes a flag shared by all lanes, and b stays dark until
        // a gives it back.
        Assert.Equal((true, false), (a.IsLit, b.IsLit));
        b.Left(cube); // leaving the dark lane gives nothing back
        var c = Lane("c");
        c.Stay(cube);
        Assert.False(c.IsLit);
        a.Left(cube);
        c.Stay(cube);
        Assert.True(c.IsLit);

        // the flag is left taken; the next scene's lanes start free
        host.LoadScene("lanes");
        var d = Lane("d");
        d.Stay(cube);
        Assert.True(d.IsLit);
    }

    [Fact]
    public void The_slide_in_brings_the_buttons_home_with_a_swipe_each_and_a_menu_left_early_enables_them_at_once()
    {
        using var host = Host();
        var canvas = UiBuilder.Canvas("menu");
        GameObject Button(string n, float x) => UiBuilder.Button(canvas.Transform, n, n, new Vector2(x, 0), new Vector2(200, 60), () => { }).GameObject;
        var play = Button("play", 0f);
        var help = Button("help", 150f);
        var upgrade = Button("upgrade", -150f);
        // Noted before the component wakes, since waking moves the buttons off the screen.
        var homes = new[] { play, help, upgrade }.Select(g => g.Transform.LocalPosition).ToArray();
        var holder = new GameObject("Effects", canvas.Transform);
        holder.SetActive(false);
        var effects = holder.AddComponent<Effects>();
        (effects.play, effects.help, effects.upgrade) = (play, help, upgrade);
        holder.SetActive(true);
        Assert.False(ButtonHandler.isPressedable);
        // The canvas is 1280 wide, so its edges lie 640 from the centre: help starts beyond the
        // right one, play beyond the left.
        Assert.True(help.Transform.LocalPosition.X > 640f && play.Transform.LocalPosition.X < -640f);

        host.RunFor(1.5f);
        Assert.True(ButtonHandler.isPressedable);
        // Compared exactly, so the slide must end on the stored positions and not merely near
        // them.
        Assert.Equal(homes, new[] { play, help, upgrade }.Select(g => g.Transform.LocalPosition).ToArray());

        var again = new GameObject("Effects2", canvas.Transform);
        again.SetActive(false);
        var early = again.AddComponent<Effects>();
        // The other two buttons are left unset; the slide-in has to work with just this one.
        early.play = play;
        again.SetActive(true);
        host.Frame();
        Assert.False(ButtonHandler.isPressedable);
        early.Enabled = false;
        // No frame runs in between: disabling the component both unlocks the buttons and puts play
        // back home.
        Assert.True(ButtonHandler.isPressedable);
        Assert.Equal(homes[0], play.Transform.LocalPosition);
    }

    [Fact]
    public void The_flashing_lights_are_on_about_nine_or_one_step_in_ten_and_the_pulse_and_outline_keep_going()
    {
        using var host = Host();
        // A fixed seed makes the random flashes, and so the two shares below, the same on every
        // run.
        Rng.Seed(7);
        var often = new GameObject("often"); var oftenLight = often.AddComponent<Light>(); often.AddComponent<FlashingLight>();
        var rarely = new GameObject("rarely"); var rareLight = rarely.AddComponent<Light>(); var rare = rarely.AddComponent<FlashingLight1>();
        var pulse = new GameObject("pulse").AddComponent<WobbleEffect>();
        pulse.dur = 0.25f;
        pulse.wobbleAmount = 1.2f;
        var label = UiBuilder.Label(UiBuilder.Canvas("c").Transform, "t", "hi", UiAnchor.Center, Vector2.Zero, new Vector2(100, 40), 20f, Color.White);
        label.OutlineColor = Color.Black;
        var blink = label.GameObject.AddComponent<OutlineEffect>();
        int onOften = 0, onRare = 0, steps = 0;
        float biggest = 0f;
        var shown = new List<bool>();
        for (int f = 0; f < 600; f++)
        {
            host.Frame();
            steps++;
            if (oftenLight.Enabled) onOften++;
            if (rareLight.Enabled) onRare++;
            biggest = MathF.Max(biggest, pulse.Transform.LocalScale.X);
            // Every 15th frame is a quarter of a second, so the first four samples fall near 0,
            // 0.25, 0.5 and 0.75 s.
            if (f % 15 == 0) shown.Add(blink.OutlineShown);
        }
        // The cast avoids integer division, which would give 0 for any share below one.
        Assert.InRange(onOften / (float)steps, 0.8f, 0.97f);
        Assert.InRange(onRare / (float)steps, 0.03f, 0.2f);
        Assert.Equal(1.2f, biggest, 2);
        Assert.Equal([true, true, false, false], shown.Take(4)); // half a second on, half off
        rare.Enabled = false;
        // Disabling the flasher leaves its light on, though it was dark for most steps.
        Assert.True(rareLight.Enabled);
    }
}
