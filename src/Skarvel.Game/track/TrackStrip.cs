using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The drawing of one piece of track as a single continuous solid: its top line (the riding surface)
/// and a bottom line below it, joined column by column and extruded across the track's depth. A
/// path or a hill is one unbroken strip, so no wedges open where its segments meet at an angle.
/// The vertex colours shade it so the riding surface reads on every theme: the top face at full
/// brightness, a dark lip along the front edge, darker sides, and the ends and bottom darker still
/// (the surface texture is multiplied by them).
/// </summary>
public static class TrackStrip
{
    /// <summary>Depth of the dark lip band under the front edge of the riding surface, world units.</summary>
    public const float LipDepth = 0.22f;
    /// <summary>World units one repeat of the surface texture covers.</summary>
    public const float TextureTile = 6f;

    public static readonly Color32 TopShade = new(255, 255, 255, 255);
    public static readonly Color32 LipShade = new(48, 44, 40, 255);
    public static readonly Color32 SideShade = new(150, 146, 140, 255);
    public static readonly Color32 EndShade = new(118, 114, 110, 255);

    /// <summary>The top and bottom lines of a piece (same number of points, left to right), or null for a kind it does not know.</summary>
    public static (Vector2[] top, Vector2[] bottom)? Profile(LevelPiece p)
    {
        switch (p.Kind)
        {
            case "path" when p.Points is { Length: >= 2 } pts:
                {
                    var top = pts.Select(q => new Vector2(q[0], q[1])).ToArray();
                    // the physics boxes hang below each segment along its normal; the drawing's
                    // bottom runs the same thickness below every corner, straight down
                    var bottom = new Vector2[top.Length];
                    for (int i = 0; i < top.Length; i++) bottom[i] = top[i] - new Vector2(0f, p.Thickness * CornerStretch(top, i));
                    return (top, bottom);
                }
            case "hill" when p.From is { } from && p.To is { } to && p.Segments >= 1:
                {
                    var top = new Vector2[p.Segments + 1];
                    var bottom = new Vector2[p.Segments + 1];
                    for (int i = 0; i <= p.Segments; i++)
                    {
                        float u = i / (float)p.Segments;
                        float x = from + (to - from) * u;
                        top[i] = new Vector2(x, p.Base + p.Height * (1f - MathF.Cos(2f * MathF.PI * u)) / 2f);
                        bottom[i] = new Vector2(x, p.Base - p.Thickness);
                    }
                    return (top, bottom);
                }
            case "ramp" when p.At is { Length: 2 } at:
                {
                    var a = new Vector2(at[0], at[1]);
                    var lip = a + new Vector2(p.Length, p.Height);
                    // a wedge: the slope on top, the flat ground line under it, the back wall under the lip
                    return ([a, lip], [a, new Vector2(lip.X, a.Y)]);
                }
            case "box" when p.Center is { Length: 2 } c && p.Size is { Length: 2 } size:
                {
                    var k = new TrackBox(new Vector2(c[0], c[1]), new Vector2(size[0], size[1]), p.Angle).Corners();
                    return ([k[3], k[2]], [k[0], k[1]]);
                }
            default:
                return null;
        }
    }

    /// <summary>How much deeper than the thickness the strip reaches under a corner, so steep segments keep their thickness.</summary>
    static float CornerStretch(Vector2[] top, int i)
    {
        float steepest = 0f;
        if (i > 0) steepest = MathF.Max(steepest, Slope(top[i - 1], top[i]));
        if (i + 1 < top.Length) steepest = MathF.Max(steepest, Slope(top[i], top[i + 1]));
        return MathF.Min(3f, MathF.Sqrt(1f + steepest * steepest));
    }

    /// <summary>The point <paramref name="by"/> units from <paramref name="from"/> toward <paramref name="to"/> (from itself where the two meet, as at a ramp's toe).</summary>
    static Vector2 Toward(Vector2 from, Vector2 to, float by)
    {
        var d = to - from;
        float len = d.Length();
        return len < 1e-5f ? from : from + d * (by / len);
    }

    static float Slope(Vector2 a, Vector2 b) => MathF.Abs(b.Y - a.Y) / MathF.Max(0.01f, MathF.Abs(b.X - a.X));

    /// <summary>The piece's solid as one mesh in world units (z from -depth/2, the side facing the race camera, to +depth/2).</summary>
    public static Mesh Build(string name, Vector2[] top, Vector2[] bottom, float depth)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color32>();
        var tri = new List<int>();
        float zf = -depth / 2f, zb = depth / 2f;

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color32 shade, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            int k = v.Count;
            v.AddRange([a, b, c, d]);
            n.AddRange([normal, normal, normal, normal]);
            uv.AddRange([ua, ub, uc, ud]);
            col.AddRange([shade, shade, shade, shade]);
            // wound so each triangle faces the way its normal points
            bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f;
            if (flip) tri.AddRange([k, k + 2, k + 1, k, k + 3, k + 2]);
            else tri.AddRange([k, k + 1, k + 2, k, k + 2, k + 3]);
        }

        static Vector3 P(Vector2 p, float z) => new(p.X, p.Y, z);
        static Vector2 U(float s, float t) => new(s / TextureTile, t / TextureTile);

        // distance along the top line: the texture runs along the riding surface without stretching
        var along = new float[top.Length];
        for (int i = 1; i < top.Length; i++) along[i] = along[i - 1] + Vector2.Distance(top[i - 1], top[i]);

        for (int i = 0; i + 1 < top.Length; i++)
        {
            Vector2 t0 = top[i], t1 = top[i + 1], b0 = bottom[i], b1 = bottom[i + 1];
            var step = t1 - t0;
            if (step.LengthSquared() < 1e-10f) continue;
            var dir = Vector2.Normalize(step);
            var up = new Vector3(-dir.Y, dir.X, 0f);
            // riding surface
            Quad(P(t0, zf), P(t0, zb), P(t1, zb), P(t1, zf), up, TopShade, U(along[i], 0f), U(along[i], depth), U(along[i + 1], depth), U(along[i + 1], 0f));
            // front face: the lip band under the edge, then the side down to the bottom
            float lip0 = MathF.Min(LipDepth, (t0 - b0).Length() * 0.5f), lip1 = MathF.Min(LipDepth, (t1 - b1).Length() * 0.5f);
            Vector2 m0 = Toward(t0, b0, lip0), m1 = Toward(t1, b1, lip1);
            Quad(P(t0, zf), P(t1, zf), P(m1, zf), P(m0, zf), -Vector3.UnitZ, LipShade, U(t0.X, t0.Y), U(t1.X, t1.Y), U(m1.X, m1.Y), U(m0.X, m0.Y));
            Quad(P(m0, zf), P(m1, zf), P(b1, zf), P(b0, zf), -Vector3.UnitZ, SideShade, U(m0.X, m0.Y), U(m1.X, m1.Y), U(b1.X, b1.Y), U(b0.X, b0.Y));
            // back face
            Quad(P(t1, zb), P(t0, zb), P(b0, zb), P(b1, zb), Vector3.UnitZ, SideShade, U(t1.X, t1.Y), U(t0.X, t0.Y), U(b0.X, b0.Y), U(b1.X, b1.Y));
            // bottom
            var bdir = b1 - b0;
            if (bdir.LengthSquared() > 1e-8f)
            {
                bdir = Vector2.Normalize(bdir);
                var down = new Vector3(bdir.Y, -bdir.X, 0f);
                Quad(P(b0, zb), P(b0, zf), P(b1, zf), P(b1, zb), down, EndShade, U(b0.X, 0f), U(b0.X, depth), U(b1.X, depth), U(b1.X, 0f));
            }
        }
        // the two ends
        End(top[0], bottom[0], -1f);
        End(top[^1], bottom[^1], 1f);

        void End(Vector2 t, Vector2 b, float side)
        {
            if ((t - b).LengthSquared() < 1e-8f) return;
            var normal = new Vector3(side, 0f, 0f);
            if (side < 0f) Quad(P(t, zb), P(t, zf), P(b, zf), P(b, zb), normal, EndShade, U(0f, t.Y), U(depth, t.Y), U(depth, b.Y), U(0f, b.Y));
            else Quad(P(t, zf), P(t, zb), P(b, zb), P(b, zf), normal, EndShade, U(0f, t.Y), U(depth, t.Y), U(depth, b.Y), U(0f, b.Y));
        }

        var mesh = new Mesh(name) { Vertices = v.ToArray() };
        mesh.Normals = n.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Colors = col.ToArray();
        mesh.Triangles = tri.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
