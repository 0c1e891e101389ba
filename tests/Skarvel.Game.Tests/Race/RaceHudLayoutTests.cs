/*
 * Checks the race HUD in screen terms: where its pieces lie, what the doors cover, and whether
 * pointer input on the pedals and drag pad reaches the bike. ScreenRect turns a HUD object into
 * its rectangle on screen, and the tests compare those rectangles or aim the pointer at their
 * centres. Objects are looked up by name under the race manager's HUD parts, so the names in the
 * scene are part of what is tested.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

[Collection("Game")]
public class RaceHudLayoutTests
{
    /// <summary>
    /// A missing object or RectTransform throws here and fails the test at once.
    /// </summary>
    static Rect ScreenRect(GameObject? go) => go!.GetComponent<RectTransform>()!.GetScreenRect();

    [Fact]
    public void Every_piece_of_the_racing_hud_and_the_drive_buttons_lies_on_screen_without_overlapping()
    {
        // The saved value 1 is set so that the drive buttons belong to the layout under test.
        using var host = RaceScene.Open("level2", () => SavedKeys.Buttons.Set(1));
        host.Frames(2);
        var race = RaceScene.Race;
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var pieces = new[] { race.levelText, race.coinText, race.scoreText, race.starText, race.pauseButton, race.slider!.Transform.Parent!.GameObject,
            race.buttons!.Transform.Find("brake")!.GameObject, race.buttons.Transform.Find("accelerate")!.GameObject,
            race.gameplayInterface!.Transform.Find("dragPad")!.GameObject };
        var rects = pieces.Select(p => (p!.Name, r: ScreenRect(p))).ToList();
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= screen.Width && r.YMax <= screen.Height, $"{name} at {r} leaves the screen");
        // The inner loop starts at i + 1, so a pair is compared once and a piece is not compared
        // with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].r, rects[j].r);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so pieces that merely share an edge, one ending at 100 and the next
                // starting there, pass.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{rects[i].Name} {a} overlaps {rects[j].Name} {b}");
            }
    }

    [Fact]
    public void Closed_door_frames_cover_the_screen_between_them_and_open_ones_cover_none_of_it()
    {
        using var host = RaceScene.Open("level2");
        host.Frame();
        var race = RaceScene.Race;
        race.DoorsSetActive(true);
        race.closeDoor();
        host.RunFor(1f);
        // The panel inside the frame is measured, as it is the part that covers the screen. The
        // left one must span from 0 to half the width and the right one the rest.
        var left = ScreenRect(race.leftFrame!.Transform.Find("panel")!.GameObject);
        var right = ScreenRect(race.rightFrame!.Transform.Find("panel")!.GameObject);
        Assert.Equal((0f, Screen.Width / 2f, 0f, (float)Screen.Height), (left.X, left.XMax, left.Y, left.YMax));
        Assert.Equal((Screen.Width / 2f, (float)Screen.Width), (right.X, right.XMax));

        race.openDoor();
        host.RunFor(1f);
        // Edges count as off screen: a left panel ending exactly at 0 hides nothing.
        Assert.True(ScreenRect(race.leftFrame.Transform.Find("panel")!.GameObject).XMax <= 0f);
        Assert.True(ScreenRect(race.rightFrame.Transform.Find("panel")!.GameObject).X >= Screen.Width);
    }

    [Fact]
    public void The_on_screen_pedals_and_the_drag_pad_work_the_bike_through_the_pointer()
    {
        using var host = RaceScene.Open("level2", () => SavedKeys.Buttons.Set(1));
        host.Frames(2);
        var race = RaceScene.Race;
        var bike = BikeController.instance!;
        // Moves the pointer to the middle of the target, sets the button state and runs a frame,
        // because the input only reaches the bike when a frame handles it.
        void Press(GameObject target, bool down)
        {
            Input.SetMousePosition(ScreenRect(target).Center);
            Input.SetMouseButton(0, down);
            host.Frame();
        }
        var go = race.buttons!.Transform.Find("accelerate")!.GameObject;
        Press(go, true);
        Assert.True(bike.accelerate);
        Press(go, false);
        Assert.False(bike.accelerate || bike.brake);

        var brake = race.buttons.Transform.Find("brake")!.GameObject;
        Press(brake, true);
        Assert.True(bike.brake);
        Press(brake, false);
        Assert.False(bike.brake);

        var pad = race.gameplayInterface!.Transform.Find("dragPad")!.GameObject;
        Press(pad, true);
        Assert.True(race.touchpad!.IsPressed);
        // The button is still held from the press above, so moving 40 to the right counts as a
        // drag and not as a new touch.
        Input.SetMousePosition(ScreenRect(pad).Center + new System.Numerics.Vector2(40, 0));
        host.Frame();
        Assert.True(bike.inputXValue > 0f, "dragging right leans forward");
        Input.SetMouseButton(0, false);
        host.Frame();
        Assert.False(race.touchpad.IsPressed);
        // Letting go must bring the lean back to exactly 0, or the bike would go on tilting
        // without a finger on the pad.
        Assert.Equal(0f, bike.inputXValue);
    }
}
