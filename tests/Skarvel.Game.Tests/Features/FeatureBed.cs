using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Features;

/// <summary>
/// A bare scene for track-feature tests at time scale 1 (frames = seconds × 60): a floor far below,
/// the pieces a test builds through the real level builder, and small stand-ins for the bike.
/// </summary>
static class FeatureBed
{
    public static HeadlessHost Open(Action build)
    {
        GameSetup.ResetForTests();
        var host = new HeadlessHost(s => s.Register("features", _ =>
        {
            FeatureBuilder.NewScene();
            build();
        }));
        host.LoadScene("features");
        host.Frame();
        return host;
    }

    public static int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    public static GameObject Piece(LevelPiece p) => FeatureBuilder.Build(p, 0);

    /// <summary>A dynamic box tagged <paramref name="tag"/> at the end of a chain root/middle/part (so the part's grandparent is the root).</summary>
    public static GameObject Rider(Vector3 at, string tag, out GameObject part, bool bike = false)
    {
        var root = new GameObject("Rider");
        if (bike) root.AddComponent<BikeController>();
        var middle = new GameObject("Middle", root.Transform);
        part = new GameObject("Part", middle.Transform) { Tag = tag, Layer = GameLayers.Motorcycle };
        part.Transform.Position = at;
        part.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        return root;
    }

    public static List<string> Listen()
    {
        var log = new List<string>();
        FeatureEvents.Raised += log.Add;
        return log;
    }
}
