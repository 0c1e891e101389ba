using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Ghost;

/// <summary>
/// The recorded points of a bike: a marker node on the chassis and on each wheel, drawn by our own
/// ghost meshes. A ghost track keeps its object's pitch as the rotation about the object's own x axis
/// with a yaw of 90 degrees, so each marker node is the part turned by 90 degrees about y: the part's
/// pitch about the world z axis then reads as exactly that. Replay vehicles turn their model back.
/// </summary>
public static class GhostMarkers
{
    /// <summary>Local rotation of a marker node on its part.</summary>
    public static readonly Vector3 MarkerTurn = new(0f, 90f, 0f);

    /// <summary>Puts the markers on a bike and returns their nodes in recording order: rear wheel, front wheel, chassis (replays follow their last track).</summary>
    public static Transform[] MarkBike(GameObject chassis, GameObject rearWheel, GameObject frontWheel) =>
    [
        Mark(rearWheel, WraithkitAssets.WheelId, WraithkitAssets.WheelMaterial),
        Mark(frontWheel, WraithkitAssets.WheelId, WraithkitAssets.WheelMaterial),
        Mark(chassis, WraithkitAssets.ChassisId, WraithkitAssets.BodyMaterial),
    ];

    static Transform Mark(GameObject part, string id, string material)
    {
        var node = new GameObject("GhostMarker", part.Transform) { Layer = part.Layer };
        node.Transform.LocalEulerAngles = MarkerTurn;
        var marker = node.AddComponent<Ghostable>();
        marker.id = id;
        marker.materialsPath = new List<string> { material };
        return node.Transform;
    }
}
