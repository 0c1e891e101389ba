using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A lane that lights up while the "PlayerCube" stays in it. The flag is shared by all lanes, so
/// at most one is lit at a time; each scene starts with none lit.
/// </summary>
public sealed class Highlight_Lane : Behaviour
{
    public static bool only_Once_Time = true;
    /// <summary>Carried for scene data; not read.</summary>
    public GameObject? cube;
    MeshRenderer? lane;
    bool lit;
    static Scene? flagScene;

    protected override void Awake()
    {
        // a flag left from the previous scene (a lane lit when it was left) must not keep every lane dark
        var scene = Engine.Current.Scenes.ActiveScene;
        if (!ReferenceEquals(flagScene, scene)) { only_Once_Time = true; flagScene = scene; }
        lane = GetComponent<MeshRenderer>();
        if (lane != null) lane.Enabled = false;
    }

    public bool IsLit => lit;

    protected override void OnTriggerStay(Collider other) => Stay(other.GameObject);
    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    public void Stay(GameObject other)
    {
        if (!other.CompareTag("PlayerCube") || !only_Once_Time) return;
        only_Once_Time = false;
        lit = true;
        if (lane != null) lane.Enabled = true;
    }

    public void Left(GameObject other)
    {
        // only the lit lane gives the light back: leaving a dark lane beside it changes nothing
        if (!other.CompareTag("PlayerCube") || only_Once_Time || !lit) return;
        only_Once_Time = true;
        lit = false;
        if (lane != null) lane.Enabled = false;
    }
}
