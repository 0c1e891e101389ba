/*
 * Lets the tutorial level ride with no input up to its finish, recording every pick-up event as
 * text, then checks the order of stars, themes and turns from that log. The bike's state is read
 * inside the try block, as soon as the finish is reached.
 */
using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Tutorial;

[Collection("Game")]
public class TutorialRideTests
{
    [Fact]
    public void The_tutorial_rides_itself_back_and_forth_over_its_three_roads_taking_every_star_in_order()
    {
        using var host = RaceScene.Open(LevelScenes.TutorialScene);
        var log = new List<string>();
        // The event is static, so the finally block takes this handler off even when an assertion
        // fails.
        PickupEvents.Raised += log.Add;
        try
        {
            host.Frames(2);
            var bike = BikeController.instance!;
            Assert.Equal(LevelBuilder.BikeTemplates[^1], bike.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
            bool reachedFinish = host.RunUntil(() => BodyTrigger.finish, 60 * 80);
            Assert.True(reachedFinish, $"the bike stopped at x = {bike.chassis!.Position.X}");
            Assert.True(GameManager.moveBike);
            Assert.False(BikeController.crashed);
            float tilt = bike.chassis.EulerAngles.Z;
            // Angles run from 0 to 360, so a lean of -10 degrees reads as 350 and needs the second
            // bound.
            Assert.True(tilt < 20f || tilt > 340f, $"upright at the finish (tilt {tilt})");
            Assert.True(bike.chassis.Position.Y < 2f, "on the low road");
        }
        finally { PickupEvents.Raised -= log.Add; }

        var stars = log.Where(e => e.StartsWith("Star:", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Star:1", "Star:2", "Star:3", "Star:4", "Star:5", "Star:6"], stars);
        Assert.Equal(["ThemeChange:1", "ThemeChange:2", "ThemeChange:3"], log.Where(e => e.StartsWith("Theme", StringComparison.Ordinal) && e != "ThemeReset"));
        // turned back on the middle deck, then forward on the low road (passing the front zone again
        // after its slide has ended shows the hint again)
        var turns = log.Where(e => e.StartsWith("Turn:", StringComparison.Ordinal)).ToList();
        Assert.Equal("Turn:back", turns[0]);
        // The count is checked too, because All is true for an empty sequence.
        Assert.True(turns.Count > 1 && turns.Skip(1).All(t => t == "Turn:front"), string.Join(" ", turns));
        Assert.Equal(6, GamePlayUIManager.instance!.StarRun().continousStarsCollected);
    }
}
