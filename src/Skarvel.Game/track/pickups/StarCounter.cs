using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A star's place in the level's order, counted from 1 along the track.</summary>
public sealed class StarCounter : Behaviour
{
    public int starNumber;
}
