using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>On each endless track set: its stars (shown and armed again when the set moves ahead) and two nodes nothing reads.</summary>
public sealed class MyHeight : Behaviour
{
    public GameObject?[] stars = [];
    public Transform? heightObject, lengthObject;
}
