using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Adds a level's pickups to a race scene the level builder has made: themes (with their backdrop
/// and effects), coins, stars, progress markers, drive-direction zones, the intro sweep's path, the
/// hook that fits the bike with its collector, and in development mode the coin-dropping tool.
/// </summary>
public static class PickupSceneBuilder
{
    /// <summary>Where the intro camera starts, from the bike's start, when the level does not say.</summary>
    public static readonly Vector3 DefaultSweepStart = new(-30f, 28f, -70f);

    public static void Build(LevelPickups? pickups, Vector2 start, LevelBackdrop? backdrop = null)
    {
        pickups ??= new LevelPickups();
        CoinsInstantiate.RegisterTemplate();

        var camera = GameObject.Find("Main Camera")?.GetComponent<Camera>() ?? Camera.Main;
        var track = GameObject.Find("Track");
        var ramps = track?.GetComponentsInChildren<MeshRenderer>() ?? new List<MeshRenderer>();
        if (camera != null) ThemeSceneBuilder.Build(pickups.Themes, camera, ramps, backdrop);
        else Debug.LogWarning("The race scene has no main camera; it gets no themes");

        var root = new GameObject("Pickups").Transform;
        foreach (var group in pickups.Coins)
            foreach (var p in CoinPositions(group)) PickupBuilder.Coin(root, new Vector3(p, 0f));
        foreach (var s in pickups.Stars) PickupBuilder.Star(root, new Vector3(s.At[0], s.At[1], 0f), s.Number);
        foreach (var m in pickups.Markers) PickupBuilder.Marker(root, m[0], m[1]);
        foreach (var z in pickups.Zones) PickupBuilder.DirectionZone(root, z.Tag, z.X, z.Y, z.Width, z.Height);

        SetUpSweep(pickups.Sweep, start, backdrop);
        new GameObject("BikePickupHook").AddComponent<BikePickupHook>();
        if (DataFolders.DevelopmentMode) new GameObject("CoinsInstantiate").AddComponent<CoinsInstantiate>();
    }

    /// <summary>The coins of a group: one, a straight row, or a row lifted into an arch.</summary>
    public static IEnumerable<Vector2> CoinPositions(CoinGroup g)
    {
        var at = new Vector2(g.At[0], g.At[1]);
        int n = g.Kind == "single" ? 1 : Math.Max(1, g.Count);
        for (int i = 0; i < n; i++)
        {
            float u = n == 1 ? 0.5f : i / (float)(n - 1);
            float lift = g.Kind == "arc" ? g.Height * 4f * u * (1f - u) : 0f;
            yield return at + new Vector2(i * g.Spacing, lift);
        }
    }

    static void SetUpSweep(SweepValues? values, Vector2 start, LevelBackdrop? backdrop)
    {
        var intro = GameObject.FindObjectOfType<StartGameCamera>() ?? new GameObject("StartGameCamera").AddComponent<StartGameCamera>();
        var w = values ?? new SweepValues();
        intro.Transform.Position = w.Start is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : new Vector3(start, 0f) + DefaultSweepStart;
        intro.Transform.LocalRotation = Rotation.Euler(15f, 20f, 0f);
        intro.xDis = V(w.XDis, intro.xDis);
        intro.t1 = w.T1;
        intro.yDis = V(w.YDis, intro.yDis);
        intro.t2 = w.T2;
        intro.rotation1 = V(w.Rotation1, intro.rotation1);
        intro.r_durataion = w.RDuration;
        intro.t3 = w.T3;
        var color = ThemeManager.instance?.themePrefab is { planeColors.Length: > 0 } table ? table.planeColors[0] : Color.White;
        // the intro camera looks at the track from far off: its hills hang further back
        ThemeSceneBuilder.Backdrop(intro.Transform, color, "IntroBackdrop", 2.5f * ThemeSceneBuilder.BackdropDistance, ThemeSceneBuilder.SilhouetteOf(backdrop, 0), ThemeSceneBuilder.CoverageOf(backdrop, 0));
    }

    static Vector3 V(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;
}
