using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// Marker on every built ghost visual: the <see cref="Ghostable"/> id it was built from and an id of
/// its own. Every marker is collected once in the process-wide <see cref="GhostObjects"/>.
/// </summary>
public sealed class GhostObject : Component
{
    /// <summary>Every marker that was initialised, once each, in order.</summary>
    public static readonly List<GhostObject> GhostObjects = new();
    static readonly HashSet<string> listed = new(StringComparer.Ordinal);

    public string ghostId = "";
    public readonly string objectId = Guid.NewGuid().ToString();

    public void Init(string _id)
    {
        ghostId = _id ?? "";
        if (listed.Add(objectId)) GhostObjects.Add(this);
    }

    internal static void ResetForTests()
    {
        GhostObjects.Clear();
        listed.Clear();
    }
}
