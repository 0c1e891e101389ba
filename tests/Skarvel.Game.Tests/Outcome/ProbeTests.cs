/*
 * Prints a trace of a crash and a checkpoint restart on level 1 for a person to read; it asserts
 * nothing, so it fails only on an exception. It rides until the lost menu shows, continues from
 * the checkpoint, watches the bike without input and then drives on.
 */
using Skarvel.Game;
using Skarvel.Platform;
using Xunit.Abstractions;

namespace Skarvel.Game.Tests.Outcome;

[Collection("Game")]
public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe_crash()
    {
        using var run = new RaceRun("level1", withRecorder: true);
        Input.SetKey(KeyCode.UpArrow, true);
        // Gives up after 1800 frames if no lost menu appears. Past x 64 the left arrow is held
        // along with the up arrow, and a state line is written every 30 frames.
        for (int i = 0; i < 60 * 30; i++)
        {
            run.Host.Frame();
            if (run.X > 64f) Input.SetKey(KeyCode.LeftArrow, true);
            if (i % 30 == 0) output.WriteLine($"{i} x={RaceObserver.BikePosition} z={run.Bike.chassis!.EulerAngles.Z:0} phase={RaceObserver.Phase} crash={BikeController.crash} lost={Hud.IsShown(run.Race.gameLooseMenu)} rag={(run.Bike.GetComponent<BikeCrash>()!.ragdoll?.Transform.GetChild(1).Position.ToString() ?? "-")}");
            if (Hud.IsShown(run.Race.gameLooseMenu)) break;
        }
        output.WriteLine(string.Join(", ", run.Moments));
        // Lets go of both keys, so the next 180 frames show the restart itself and not the effect
        // of held input.
        Input.Reset();
        run.Race.ContinueFromCheckPoint();
        for (int i = 0; i < 60 * 3; i++)
        {
            run.Host.Frame();
            if (i % 20 == 0) output.WriteLine($"{i} x={RaceObserver.BikePosition} phase={RaceObserver.Phase} crash={BikeController.crash} crashed={BikeController.crashed} ctl={BikeController.isControllable} wheel={run.Bike.rearWheel!.Position}");
        }
        Input.SetKey(KeyCode.UpArrow, true);
        run.Host.RunFor(3f);
        output.WriteLine($"after x={RaceObserver.BikePosition} phase={RaceObserver.Phase} " + string.Join(", ", run.Moments));
    }
}
