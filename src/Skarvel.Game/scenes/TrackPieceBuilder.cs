using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Turns one level piece into scene objects: one per box, tagged and layered as the piece says.</summary>
public static class TrackPieceBuilder
{
    public static GameObject Build(LevelPiece piece, int index, Transform parent)
    {
        var go = new GameObject(piece.Name ?? $"{piece.Kind} {index}", parent) { Tag = piece.Tag, Layer = GameLayers.Resolve(piece.Layer) };
        var shape = TrackShape.Of(piece);
        for (int i = 0; i < shape.Boxes.Count; i++)
        {
            var b = shape.Boxes[i];
            var part = new GameObject($"{go.Name} box {i}", go.Transform) { Tag = piece.Tag, Layer = go.Layer };
            part.Transform.Position = new Vector3(b.Center, 0f);
            part.Transform.RotationWorld = Rotation.Euler(0f, 0f, b.Angle);
            part.Transform.LocalScale = new Vector3(b.Size.X, b.Size.Y, piece.Depth);
        }
        return go;
    }
}
