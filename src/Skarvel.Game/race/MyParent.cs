using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Remembers the former parent of a bike part so a crash can put it back.</summary>
public sealed class MyParent : Component
{
    public Transform? myParent;
}
