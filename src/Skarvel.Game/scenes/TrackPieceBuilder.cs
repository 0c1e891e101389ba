using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Turns one level piece into scene objects: one per box, tagged and layered as the piece says, each
/// drawn as a box of the piece's colour and solid to the physics (a static box collider).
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
        unitCube ??= MeshFactory.Cube(1f);
        for (int i = 0; i < shape.Boxes.Count; i++)
        {
            var b = shape.Boxes[i];
            var part = new GameObject($"{go.Name} box {i}", go.Transform) { Tag = piece.Tag, Layer = go.Layer };
            part.Transform.Position = new Vector3(b.Center, 0f);
            part.Transform.RotationWorld = Rotation.Euler(0f, 0f, b.Angle);
            part.Transform.LocalScale = new Vector3(b.Size.X, b.Size.Y, piece.Depth);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = unitCube;
            renderer.SharedMaterial = material;
            part.AddComponent<BoxCollider>(); // a unit box, scaled with its object
        }
        return go;
    }
}
