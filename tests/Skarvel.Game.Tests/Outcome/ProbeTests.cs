using Skarvel.Game;
using Skarvel.Platform;
using Xunit.Abstractions;

namespace Skarvel.Game.Tests.Outcome;

[Collection("Game")]
public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe_run_to_the_finish()
    {
        using var run = new RaceRun("level1", withRecorder: true);
        Input.SetKey(KeyCode.UpArrow, true);
        for (int i = 0; i < 60 * 90; i++)
        {
            run.Host.Frame();
            if (i % 120 == 0) output.WriteLine($"{i} x={RaceObserver.BikePosition} phase={RaceObserver.Phase} crash={BikeController.crash} finish={BodyTrigger.finish}");
            if (GamePlayUIManager.WIN_STATUS > 0) break;
        }
        output.WriteLine(string.Join(", ", run.Moments));
        output.WriteLine($"WIN {GamePlayUIManager.WIN_STATUS} level2 {SavedKeys.Level(2).Get()} complete {run.Race.isLevelCompleted}");
    }
}
