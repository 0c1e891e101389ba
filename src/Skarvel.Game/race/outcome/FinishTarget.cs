using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The finish decoration: its spinning parts stand still until the finish animation switches them on.</summary>
public sealed class FinishTarget : Behaviour
{
    public static FinishTarget? instance;
    public RotateTyre?[] rotaters = [];

    protected override void Awake()
    {
        instance = this;
        EnableRotater(false);
    }

    public void EnableRotater(bool stats)
    {
        foreach (var r in rotaters)
            if (r != null) r.Enabled = stats;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
