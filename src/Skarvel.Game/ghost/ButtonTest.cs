using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Development test panel for the ghost facade: its buttons (bound in its scene) record the
/// <see cref="targets"/> under the name "test", save, load and play that recording. Every operation
/// but the save logs the real time before and after its call. Outside development mode the panel
/// does nothing.
/// </summary>
public sealed class ButtonTest : Behaviour
{
    public const string TestName = "test";

    public static ButtonTest? instance;
    /// <summary>The id of the last loaded replay.</summary>
    public static string? uniq;

    public Ghostable[] targets = [];

    protected override void Awake() => instance = this;

    protected override void Start() => GhostTool.OnSaved += Saved;

    protected override void OnDestroy()
    {
        GhostTool.OnSaved -= Saved;
        if (instance == this) instance = null;
    }

    static void Saved(string name) => Debug.Log(name + " is saved");

    static bool Allowed()
    {
        if (DataFolders.DevelopmentMode) return true;
        Debug.LogWarning("The ghost test panel works only in development mode");
        return false;
    }

    static void Timed(string before, string after, Action call)
    {
        Debug.Log(before + Time.RealtimeSinceStartup);
        call();
        Debug.Log(after + Time.RealtimeSinceStartup);
    }

    public void startRecording()
    {
        if (Allowed()) Timed("Rec Started : ", "Rec Started Finished : ", () => GhostTool.startRecording(targets, TestName));
    }

    public void stopRecording()
    {
        if (Allowed()) Timed("Rec Stopped : ", "Rec Stopped Finished : ", () => GhostTool.stopRecording(TestName));
    }

    /// <summary>Saves the cached recording "test" under "test" with the frame-sliced writer.</summary>
    public void saveRecording()
    {
        if (Allowed()) GhostTool.saveRecordingFromCache(TestName, false, TestName);
    }

    public void loadReplaying()
    {
        if (Allowed()) Timed("Replay Loading Started : ", "Replay Loading Finished : ", () => uniq = GhostTool.loadReplay(TestName));
    }

    public void startReplaying()
    {
        if (Allowed()) Timed("Replay Replaying Started : ", "Replay Replaying Finished : ", () => GhostTool.startReplaying(uniq!));
    }

    public void pauseReplaying()
    {
        if (Allowed()) Timed("Replay Pause Started : ", "Replay Pause Finished : ", () => GhostTool.pauseReplaying(uniq!));
    }

    public void stopReplaying()
    {
        if (Allowed()) Timed("Replay Stop Started : ", "Replay Stop Finished : ", () => GhostTool.stopReplaying(uniq!));
    }

    public void resumeReplaying()
    {
        if (Allowed()) Timed("Replay Resume Started : ", "Replay Resume Finished : ", () => GhostTool.resumeReplaying(uniq!));
    }
}
