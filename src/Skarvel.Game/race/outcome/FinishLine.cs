using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Builds a race scene's end of the track: the finish line (a "Finish" volume under an arch), the
/// run-out with its markers, the finish vehicle and the fly-out manager with the rider's doubles,
/// and the checkpoints with their respawn points.
/// </summary>
public static class FinishLine
{
    /// <summary>Height and depth of the finish, checkpoint and marker volumes.</summary>
    const float VolumeHeight = 8f, VolumeDepth = 8f;
    /// <summary>How far the double's run-out reaches past the finish (its root moves 20 ahead, then the bike the run-out).</summary>
    public const float RunOutStart = 20f;

    public static void Build(LevelFile level, IReadOnlyList<LevelCheckPoint> checkPoints, LevelFinish? finish)
    {
        var end = new GameObject("FinishLine");
        finish ??= DefaultFinish(level);
        float x = finish.X;
        float ground = GroundAt(level, x);
        bool helicopter = finish.Vehicle == "helicopter";

        // ----- the finish line -----
        Volume(end.Transform, "Finish", "Finish", new Vector3(x, ground + VolumeHeight / 2f, 0f), new Vector3(1f, VolumeHeight, VolumeDepth));
        var arch = new GameObject("FinishArch", end.Transform);
        arch.Transform.Position = new Vector3(x, ground, 0f);
        var pole = new Color(0.9f, 0.9f, 0.9f);
        foreach (float z in new[] { 3.2f, -3.2f })
            FinishVehicles.Shape(arch.Transform, "Post", MeshFactory.Box(new Vector3(0.3f, 5f, 0.3f)), pole, new Vector3(0f, 2.5f, z), Vector3.Zero);
        FinishVehicles.Shape(arch.Transform, "Banner", MeshFactory.Box(new Vector3(0.2f, 1f, 6.7f)), new Color(0.1f, 0.1f, 0.12f), new Vector3(0f, 5f, 0f), Vector3.Zero);
        for (int i = 0; i < 8; i++)
            FinishVehicles.Shape(arch.Transform, "Check", MeshFactory.Box(new Vector3(0.22f, 0.5f, 0.8f)), Color.White,
                new Vector3(0f, 4.75f + (i % 2) * 0.5f, -2.8f + i * 0.8f), Vector3.Zero);
        FinishDecor(arch.Transform);

        // ----- the vehicle at the end of the run-out -----
        float runOut = helicopter ? DublicatePlayerHandler.HelicopterRunOut : DublicatePlayerHandler.PlaneRunOut;
        float boardX = x + RunOutStart + runOut;
        var manager = new GameObject("DublicatePlayerManager");
        manager.SetActive(false); // its creation steps wait for the fields below
        var fly = manager.AddComponent<DublicatePlayerManager>();
        var target = arch.AddComponent<FinishTarget>();
        bool truck = finish.Vehicle == "truck";
        if (helicopter)
        {
            fly.finishObject = FinishVehicles.Helicopter(new Vector3(boardX + 1.5f, GroundAt(level, boardX) + 4.6f, 0f));
        }
        else if (truck)
        {
            // the truck pick-up catches the double at the foot of its ramp and drives off with it
            var lorry = FinishVehicles.Truck(new Vector3(boardX, GroundAt(level, boardX), 0f), out var left, out var right);
            fly.finishObject = lorry;
            fly.leftDoor = left;
            fly.rightDoor = right;
            var pickUp = lorry.AddComponent<AnimationPlay2>();
            pickUp.isHelicopter = false;
            pickUp.plane = lorry;
            pickUp.LeftDoor = left;
            pickUp.rightDoor = right;
            var catchVolume = lorry.AddComponent<BoxCollider>();
            catchVolume.IsTrigger = true;
            catchVolume.Center = new Vector3(-0.5f, VolumeHeight / 2f, 0f);
            catchVolume.Size = new Vector3(1f, VolumeHeight, VolumeDepth);
        }
        else
        {
            var plane = FinishVehicles.Plane(new Vector3(boardX + 1.5f, GroundAt(level, boardX) + 1.85f, 2.5f), out var left, out var right, out var propeller);
            fly.finishObject = plane;
            fly.leftDoor = left;
            fly.rightDoor = right;
            target.rotaters = [propeller];
        }
        fly.finishObject.Transform.SetParent(end.Transform);
        target.EnableRotater(false);

        var markers = finish.Markers ?? [];
        for (int i = 0; i < markers.Length; i++)
            Volume(end.Transform, "crossed " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "crossed",
                new Vector3(markers[i], GroundAt(level, markers[i]) + VolumeHeight / 2f, 0f), new Vector3(0.5f, VolumeHeight, VolumeDepth));
        if (!truck) Volume(end.Transform, "FinishAnim", "FinishAnim", new Vector3(boardX - 1f, GroundAt(level, boardX) + VolumeHeight / 2f, 0f), new Vector3(0.5f, VolumeHeight, VolumeDepth));

        var spawn = new GameObject("dubicatePlrSpnPnt", end.Transform).Transform;
        var wheel = BikeTemplates.Designs.Count > 0 ? BikeTemplates.Designs[0].Wheels.Radius : 0.45f;
        spawn.LocalPosition = finish.Spawn is { Length: 2 } s ? new Vector3(s[0], s[1], 0f) : new Vector3(x, ground + wheel, 0f);
        // the manager reads the marker's local position as a world position: keep it at the scene root
        spawn.SetParent(null);
        fly.dubicatePlrSpnPnt = spawn;
        fly.dublicatePlayers = FinishDoubles.RegisterAll();
        manager.SetActive(true);

        // ----- checkpoints -----
        for (int i = 0; i < checkPoints.Count; i++) CheckPoint(end.Transform, level, checkPoints[i], i + 1);
    }

    /// <summary>The arch's dressing: a star turning on top and two beacons on the posts, one flickering, one flashing.</summary>
    static void FinishDecor(Transform arch)
    {
        var star = new GameObject("ArchStar", arch);
        star.Transform.LocalPosition = new Vector3(0f, 6.1f, 0f);
        FinishVehicles.Shape(star.Transform, "Star", MeshFactory.Star(5, 0.3f, 0.7f, 0.15f), new Color(1f, 0.8f, 0.2f), Vector3.Zero, new Vector3(0f, 90f, 0f));
        star.AddComponent<Skarvel.Game.Decor.Rotation>().speed = 90f;
        star.AddComponent<WobbleEffect>().wobbleAmount = 1.15f;
        int n = 0;
        foreach (float z in new[] { 3.2f, -3.2f })
        {
            var beacon = new GameObject("Beacon", arch);
            beacon.Transform.LocalPosition = new Vector3(0f, 5.25f, z);
            FinishVehicles.Shape(beacon.Transform, "Lamp", MeshFactory.Sphere(0.22f, 12, 8), new Color(1f, 0.35f, 0.2f), Vector3.Zero, Vector3.Zero);
            var light = beacon.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.45f, 0.25f);
            light.Intensity = 1.5f;
            light.Range = 9f;
            if (n++ == 0) beacon.AddComponent<FlashingLight>();
            else beacon.AddComponent<FlashingLight1>();
        }
    }

    /// <summary>Without a finish in the level file: a plane's run-out before the right end of the track.</summary>
    public static LevelFinish DefaultFinish(LevelFile level)
    {
        float right = float.MinValue;
        foreach (var p in level.Pieces)
            foreach (var b in TrackShape.Of(p).Boxes)
                foreach (var c in b.Corners()) right = MathF.Max(right, c.X);
        float x = right - (RunOutStart + DublicatePlayerHandler.PlaneRunOut + 12f);
        return new LevelFinish { X = MathF.Max(level.Start[0] + 10f, x), Vehicle = "plane" };
    }

    /// <summary>The top of the track at x (the highest box surface there), 0 when there is none.</summary>
    public static float GroundAt(LevelFile level, float x)
    {
        float best = float.NegativeInfinity;
        foreach (var p in level.Pieces)
        {
            if (p.Tag == "World") continue;
            foreach (var b in TrackShape.Of(p).Boxes)
            {
                var c = b.Corners();
                float minX = c.Min(v => v.X), maxX = c.Max(v => v.X);
                if (x < minX || x > maxX) continue;
                best = MathF.Max(best, TopAt(c, x));
            }
        }
        return float.IsFinite(best) ? best : 0f;
    }

    /// <summary>The highest point of a box's outline at x (its corners in order round the box).</summary>
    internal static float TopAt(Vector2[] corners, float x)
    {
        float top = float.NegativeInfinity;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            if (MathF.Abs(b.X - a.X) < 1e-5f) { if (MathF.Abs(a.X - x) < 1e-4f) top = MathF.Max(top, MathF.Max(a.Y, b.Y)); continue; }
            float t = (x - a.X) / (b.X - a.X);
            if (t < 0f || t > 1f) continue;
            top = MathF.Max(top, a.Y + (b.Y - a.Y) * t);
        }
        return top;
    }

    static GameObject Volume(Transform parent, string name, string tag, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    static void CheckPoint(Transform parent, LevelFile level, LevelCheckPoint cp, int number)
    {
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float ground = GroundAt(level, cp.X);
        var volume = Volume(parent, "CheckPoint " + n, cp.Tag, new Vector3(cp.X, ground + VolumeHeight / 2f, 0f), new Vector3(1f, VolumeHeight, VolumeDepth));
        var manager = volume.AddComponent<CheckPointManager>();
        var respawn = new GameObject("respawn " + n, parent);
        respawn.Transform.Position = new Vector3(cp.Respawn[0], cp.Respawn[1], 0f);
        manager.respawnPoint = respawn.Transform;

        // a flag beside the track that waves once when the rider has passed
        var flag = new GameObject("Flag " + n, parent);
        flag.Transform.Position = new Vector3(cp.X, ground, 3.4f);
        FinishVehicles.Shape(flag.Transform, "Pole", MeshFactory.Cylinder(0.06f, 3f, 8), new Color(0.85f, 0.85f, 0.85f), new Vector3(0f, 1.5f, 0f), Vector3.Zero);
        var cloth = new GameObject("Cloth", flag.Transform);
        cloth.Transform.LocalPosition = new Vector3(0f, 2.7f, 0f);
        FinishVehicles.Shape(cloth.Transform, "Panel", MeshFactory.Box(new Vector3(0.9f, 0.55f, 0.04f)), new Color(1f, 0.78f, 0.2f), new Vector3(0.45f, 0f, 0f), Vector3.Zero);
        var wave = flag.AddComponent<Animation>();
        wave.PlayAutomatically = false;
        wave.AddClip(new AnimationClip("wave", 1.2f)
            .AddRotationKey("Cloth", 0f, Vector3.Zero)
            .AddRotationKey("Cloth", 0.3f, new Vector3(0f, 35f, 0f))
            .AddRotationKey("Cloth", 0.6f, new Vector3(0f, -30f, 0f))
            .AddRotationKey("Cloth", 0.9f, new Vector3(0f, 20f, 0f))
            .AddRotationKey("Cloth", 1.2f, Vector3.Zero));
        wave.Clip = wave.GetClip("wave");
        manager.fuelStationStand = wave;
    }
}
