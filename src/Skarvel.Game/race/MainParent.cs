using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The root kept across scene loads ("MainParent").</summary>
public sealed class MainParent : Behaviour
{
    public Transform? myParent;
}
