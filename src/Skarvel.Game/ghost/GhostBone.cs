using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Marker on every node of a skeleton template: where the node sits in the skin's bone list, and (on
/// the skeleton's root) how many bones the skin has.
/// </summary>
public sealed class GhostBone : Component
{
    /// <summary>Index of this node in the skin's bone list; -1 for a node that is not a bone.</summary>
    public int position = -1;

    /// <summary>Number of bones of the skin (read from the skeleton's root node).</summary>
    public int size;
}
