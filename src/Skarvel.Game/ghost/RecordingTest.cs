using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Development test bench for ghosts: switches set by hand while the game runs in development
/// mode. Every frame it looks at them in order and clears each one it acts on: start recording the
/// <see cref="targets"/> as "test", stop, save over frames, load (logging how long the load took)
/// and start the loaded replay. Outside development mode it does nothing.
/// </summary>
public sealed class RecordingTest : Behaviour
{
    public const string TestName = "test";

    public Ghostable[] targets = [];
    public bool startRecording, stopRecording, saveRecording, loadRecording, startReplaying;
    /// <summary>Strength of the steering torque of the original bench (kept for scene data).</summary>
    public float spd = 40f;
    /// <summary>The id of the replay loaded last.</summary>
    public string? loadedId;

    protected override void Update()
    {
        if (!DataFolders.DevelopmentMode) return;
        if (startRecording)
        {
            startRecording = false;
            GhostTool.startRecording(targets, TestName);
        }
        if (stopRecording)
        {
            stopRecording = false;
            GhostTool.stopRecording(TestName);
        }
        if (saveRecording)
        {
            saveRecording = false;
            GhostTool.saveRecordingFromCache(TestName, false, TestName);
        }
        if (loadRecording)
        {
            loadRecording = false;
            float start = Time.RealtimeSinceStartup;
            Debug.Log("StartTime : " + start);
            loadedId = GhostTool.loadReplay(TestName);
            float end = Time.RealtimeSinceStartup;
            Debug.Log("EndTime : " + end);
            Debug.Log("LoadTime : " + (end - start));
        }
        if (startReplaying)
        {
            startReplaying = false;
            if (loadedId != null) GhostTool.startReplaying(loadedId);
            else Debug.LogWarning("Nothing loaded to replay");
        }
    }
}
