using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Follows its target only vertically, keeping the offset of the first frame it saw the target.</summary>
public sealed class FollowPlayerPosition : Behaviour
{
    public static FollowPlayerPosition? instance;
    public Transform? target;
    public int flag;
    public float difference;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (target == null) return;
        if (flag == 0)
        {
            difference = Transform.Position.Y - target.Position.Y;
            flag = 1;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, target.Position.Y - difference, p.Z);
    }
}
