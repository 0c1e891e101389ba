namespace Skarvel.Game.Ghost;

/// <summary>The ghost markers of a bike's recorded parts: the chassis and both wheels, drawn by our own ghost meshes.</summary>
public static class GhostMarkers
{
    public static void MarkBike(Skarvel.Platform.GameObject chassis, Skarvel.Platform.GameObject rearWheel, Skarvel.Platform.GameObject frontWheel)
    {
        Mark(chassis, WraithkitAssets.ChassisId, WraithkitAssets.BodyMaterial);
        Mark(rearWheel, WraithkitAssets.WheelId, WraithkitAssets.WheelMaterial);
        Mark(frontWheel, WraithkitAssets.WheelId, WraithkitAssets.WheelMaterial);
    }

    static void Mark(Skarvel.Platform.GameObject part, string id, string material)
    {
        var marker = part.AddComponent<Ghostable>();
        marker.id = id;
        marker.materialsPath = new List<string> { material };
    }
}
