using System.Numerics;
using Skarvel.Game;
using Skarvel.Game.Tests.Outcome;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Stunts;

/// <summary>The flip rule on pitch sequences, and flip scoring on the real bike.</summary>
[Collection("Game")]
public class FlipTests
{
    public static TheoryData<float[], FlipKind[]> Turns => new()
    {
        // a full back flip scores once, at the first step above 320
        { [0, 90, 220, 330, 340, 10], [FlipKind.Back] },
        // a full front flip scores once, at the first step below 30
        { [0, 300, 220, 20, 10, 350], [FlipKind.Front] },
        // upside down and back the same way counts by its exit window
        { [0, 90, 220, 90, 20], [FlipKind.Front] },
        { [0, 300, 220, 300, 330], [FlipKind.Back] },
        // passing 200 and 240 without a step strictly between 210 and 230 arms nothing
        { [0, 90, 200, 240, 330, 20], [] },
        { [0, 300, 240, 210, 230, 20], [] },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Only_the_upside_down_window_arms_a_flip_and_only_the_exit_window_completes_it(float[] angles, FlipKind[] expected)
    {
        bool flip = false;
        float travel = float.NaN, last = float.NaN;
        var scored = angles.Select(z => FlipRules.Step(z, ref flip, ref travel, ref last)).Where(k => k != FlipKind.None).ToArray();
        Assert.Equal(expected, scored);
    }

    [Fact]
    public void A_flip_scores_100_with_its_burst_and_the_stunt_sound_and_one_armed_before_a_crash_scores_after_the_respawn_only_when_completed()
    {
        using var run = new RaceRun("level1");
        int before = Audio.Silent!.StartsOf(GameSounds.Flip);
        var bike = run.Bike;
        var chassis = bike.body!;
        chassis.IsKinematic = true;
        void PitchTo(float z)
        {
            chassis.Transform.EulerAngles = new Vector3(0f, 0f, z);
            run.Host.RunFor(0.05f);
        }
        PitchTo(90f);
        PitchTo(220f);
        PitchTo(330f);
        Assert.Equal(100, GamePlayUIManager.score);
        Assert.Equal(1, Audio.Silent!.StartsOf(GameSounds.Flip) - before);
        Assert.True(bike.backflipParticle!.ParticleCount > 0);
        run.Host.Frame();
        Assert.Equal("Stunt Score :100", Hud.GetText(run.Race.scoreText));

        // armed, then crashed: the check waits while the bike is wrecked
        PitchTo(220f);
        Assert.True(bike.flip);
        chassis.IsKinematic = false;
        BikeController.crash = true;
        run.Host.RunFor(0.05f);
        Assert.True(BikeController.crashed);
        run.Host.RunFor(1f);
        Assert.Equal(100, GamePlayUIManager.score);
        Assert.True(bike.flip);
        // the rebuilt bike is set upright: that is no flip, though the flip stays armed
        run.Race.ContinueFromCheckPoint();
        Assert.True(run.RunUntil(() => BikeController.isControllable, 0.5f));
        chassis.IsKinematic = true;
        PitchTo(0f);
        PitchTo(10f);
        Assert.Equal(100, GamePlayUIManager.score);
        Assert.DoesNotContain("FrontFlip", run.Moments);
        Assert.True(bike.flip);
        // turning on over the nose from upside down (as the flip armed before the crash would have) completes it
        PitchTo(220f);
        PitchTo(130f);
        PitchTo(40f);
        PitchTo(20f);
        Assert.Equal(200, GamePlayUIManager.score);
        Assert.Contains("FrontFlip", run.Moments);
        Assert.False(bike.flip);
    }

    [Fact]
    public void Without_the_stunt_sound_player_a_flip_still_scores()
    {
        using var run = new RaceRun("level1");
        var bike = run.Bike;
        bike.body!.IsKinematic = true;
        bike.chassis!.EulerAngles = new Vector3(0f, 0f, 220f);
        run.Host.RunFor(0.05f);
        bike.chassis!.EulerAngles = new Vector3(0f, 0f, 335f);
        run.Host.RunFor(0.05f);
        Assert.Equal(100, GamePlayUIManager.score);
    }

    [Fact]
    public void The_pop_up_text_zooms_in_to_one_and_a_half_its_size_then_out_and_is_switched_off()
    {
        using var run = new RaceRun("level1");
        Templates.Register("TestFlipText", () =>
        {
            var root = new GameObject("flipText");
            var box = new GameObject("box", root.Transform);
            box.Transform.LocalScale = new Vector3(2f);
            box.AddComponent<UiLabel>();
            box.SetActive(false);
            return root;
        });
        var pop = new GameObject("FlipText").AddComponent<FlipText>();
        pop.flipTextPrefab = "TestFlipText";
        run.Host.Frame();
        Assert.Same(pop, FlipText.instance);
        pop.instantiateFlipText("Back Flip");
        var target = pop.flipTextObj!.Transform.GetChild(0);
        Assert.True(target.GameObject.ActiveSelf);
        Assert.Equal("Back Flip", target.GameObject.GetComponent<UiLabel>()!.Text);
        Assert.Equal(Vector3.Zero, target.LocalScale);
        run.Host.RunFor(0.52f / 0.6f);
        Assert.InRange(target.LocalScale.X, 2.8f, 3f); // 1.5 × 2 reached, the shrink just begun
        run.Host.RunFor(0.52f / 0.6f);
        Assert.False(target.GameObject.ActiveSelf);
        Assert.False(pop.flipTextObj.IsDestroyed);
    }
}
