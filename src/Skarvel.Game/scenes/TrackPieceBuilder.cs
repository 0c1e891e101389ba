using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Turns one level piece into scene objects: one per box, tagged and layered as the piece says, each
/// solid to the physics (a static box collider). The piece is drawn as one continuous shaded solid on
/// its own object (a kind without a profile falls back to a plain box per part).
/// </summary>
public static class TrackPieceBuilder
{
    static readonly Dictionary<string, Color> DefaultColors = new()
    {
        ["path"] = new Color(0.43f, 0.6f, 0.24f),
        ["ramp"] = new Color(0.72f, 0.53f, 0.29f),
        ["hill"] = new Color(0.4f, 0.55f, 0.22f),
        ["box"] = new Color(0.48f, 0.35f, 0.21f),
    };

    static Mesh? unitCube;

    public static GameObject Build(LevelPiece piece, int index, Transform parent)
    {
        var go = new GameObject(piece.Name ?? $"{piece.Kind} {index}", parent) { Tag = piece.Tag, Layer = GameLayers.Resolve(piece.Layer) };
        var shape = TrackShape.Of(piece);
        var color = Color.TryParseHex(piece.Color, out var c) ? c : DefaultColors.GetValueOrDefault(piece.Kind, Color.Gray);
        var material = new Material(go.Name, color);
        // every known kind is drawn as one continuous shaded solid (track/TrackStrip.cs); its boxes are only solid to the physics
        var profile = TrackStrip.Profile(piece);
        if (profile is var (top, bottom))
        {
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = TrackStrip.Build(go.Name, top, bottom, piece.Depth);
            renderer.SharedMaterial = material;
        }
        for (int i = 0; i < shape.Boxes.Count; i++)
        {
            var b = shape.Boxes[i];
            var part = new GameObject($"{go.Name} box {i}", go.Transform) { Tag = piece.Tag, Layer = go.Layer };
            part.Transform.Position = new Vector3(b.Center, 0f);
            part.Transform.RotationWorld = Rotation.Euler(0f, 0f, b.Angle);
            part.Transform.LocalScale = new Vector3(b.Size.X, b.Size.Y, piece.Depth);
            if (profile == null)
            {
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.Mesh = unitCube ??= MeshFactory.Cube(1f);
                renderer.SharedMaterial = material;
            }
            part.AddComponent<BoxCollider>(); // a unit box, scaled with its object
        }
        return go;
    }
}
