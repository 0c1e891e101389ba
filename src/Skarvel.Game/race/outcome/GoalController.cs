using Skarvel.Game.Ghost;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A lap volume: each pass of a "Car" saves the lap just ridden under <see cref="saveName"/>, replays
/// it as a ghost and starts recording the next lap. The first pass only starts recording.
/// </summary>
public sealed class GoalController : Behaviour
{
    public Ghostable?[] targets = [];
    public bool isRecording;
    public string uniqueID = "";
    public string saveName = "";

    protected override void OnTriggerEnter(Collider other) => Passed(other.GameObject);

    public void Passed(GameObject other)
    {
        if (!other.CompareTag("Car")) return;
        if (isRecording)
        {
            GhostTool.stopRecording(saveName);
            // the stopped lap waits in the save cache: write it, so the replay below reads this lap
            GhostTool.saveRecordingFromCache(saveName, true, saveName);
            uniqueID = GhostTool.loadReplay(saveName) ?? "";
            if (uniqueID != "")
            {
                GhostTool.startReplaying(uniqueID);
                uniqueID = "";
            }
            GhostTool.startRecording(targets, saveName);
        }
        else
        {
            GhostTool.startRecording(targets, saveName);
            isRecording = true;
        }
    }
}
