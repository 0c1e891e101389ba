/*
 * Runs the sandbox scene headless for 6 seconds of game time and checks that its six bodies
 * settle, then clicks the Drop button and checks what follows from it: body count, sound and
 * label.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Scenes;

public sealed class SandboxSceneTests
{
    [Fact]
    public void Bodies_fall_and_crates_come_to_rest_on_the_ground_and_the_button_drops_one_more()
    {
        using var host = new HeadlessHost(GameSetup.RegisterAll);
        host.LoadScene(SandboxScene.Name);
        host.RunFor(6f);

        var director = GameObject.FindObjectOfType<SandboxDirector>()!;
        var bodies = GameObject.FindObjectsOfType<Rigidbody>();
        Assert.Equal(6, bodies.Count);
        foreach (var body in bodies)
        {
            var p = body.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{body.Name} at {p}");
            Assert.InRange(p.Y, 0f, 4f); // resting on the ground, the ramp or the block, not sunk through it
            // Only crates must be nearly still; other bodies just have to stay within the height
            // range.
            if (body.Name == "Crate") Assert.True(body.Velocity.Length() < 0.5f, $"crate still moving at {body.Velocity}");
        }

        var button = GameObject.Find("Drop")!.GetComponent<UiButton>()!;
        Assert.True(button.Click());
        // The click's effects are looked at after one more frame: 6 bodies plus the dropped one
        // make 7.
        host.Frame();
        Assert.Equal(7, director.BodyCount);
        Assert.Equal(1, director.GetComponent<AudioSource>()!.OneShotCount);
        Assert.Equal("Bodies: 7", GameObject.Find("Count")!.GetComponent<UiLabel>()!.Text);
    }
}
