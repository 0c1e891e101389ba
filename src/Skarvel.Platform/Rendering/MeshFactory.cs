/*
 * Generates meshes by computing vertices and triangles in code. A mesh method makes its own
 * Builder, adds vertices first, then refers to them by index in triangles, and ends with Build,
 * which copies the collected lists into a new Mesh. Shapes made of rows pass through Grid and flat
 * round ends through Cap, while Extrude first cleans an outline and cuts it into triangles, and
 * Star feeds Extrude from StarOutline. Winding is mostly settled in Builder.TriangleFacing, which
 * compares a triangle with an outward hint, so callers need a correct hint rather than a correct
 * corner order. Combine instead keeps the winding of its source meshes. No state survives between
 * calls.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Builds primitive and generated meshes. Sizes follow the usual engine primitives: a unit cube,
/// a sphere of diameter 1, a cylinder and capsule of height 2 and diameter 1 along y, a 10 × 10
/// plane facing up and a 1 × 1 quad facing the default camera (−z). Every triangle's front face
/// points outward.
/// </summary>
public static class MeshFactory
{
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box centred on the origin; each face has its own vertices, normals and 0–1 texture coordinates.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Adds the face whose outward normal is n. Both vectors must be unit axes at right angles,
        // because the multiplications by h then pick out one half-size each and keep the sign.
        void Face(Vector3 n, Vector3 up)
        {
            // This is the viewer's right when looking at the face from outside: for n = −z and up
            // = +y it gives +x, so c - hr - hu is the bottom left corner.
            var r = Vector3.Cross(n, up);
            var c = n * h;
            var hr = r * h; var hu = up * h;
            b.Quad(c - hr - hu, c - hr + hu, c + hr + hu, c + hr - hu, n);
        }
        Face(-Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        // The name stays the same when the three sizes differ, since Cube is only a call to this
        // method.
        return b.Build("Cube");
    }

    /// <summary>
    /// Lays out rings + 1 rows from the top pole to the bottom one, each with segments + 1
    /// vertices; the defaults give 17 × 25 = 425. Smaller counts are raised to 3 segments and 2
    /// rings, the least that still encloses a volume.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        int start = b.Count;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            // The inclusive bound repeats the first column at the end. Both copies share a place
            // but have u = 0 and u = 1; with a shared vertex the last strip would run the texture
            // backwards from near 1 to 0.
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        // Positions serve as outward hints because the sphere is centred on the origin, so a
        // vertex's position points the same way as its normal.
        Grid(b, start, rings, segments, static (bb, a) => bb.Positions[a]);
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float hy = height * 0.5f;
        int start = b.Count;
        for (int i = 0; i <= 1; i++)
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                // Row 0 is the top edge with v = 1 and row 1 the bottom edge with v = 0. The
                // normals are horizontal, so the caps need rim vertices of their own to keep the
                // edge sharp.
                b.Vertex(n * radius + new Vector3(0, i == 0 ? hy : -hy, 0), n, new Vector2((float)j / segments, 1 - i));
            }
        Grid(b, start, 1, segments, static (bb, a) => bb.Normals[a]);
        Cap(b, radius, hy, segments, up: true);
        Cap(b, radius, -hy, segments, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>An upright capsule centred on the origin; <paramref name="height"/> includes both rounded ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        // Rounds down to an even number, for example 7 to 6, so that row rings / 2 lies exactly on
        // the equator, where the two halves are pulled apart.
        rings = Math.Max(2, rings / 2 * 2);
        // Half the length of the straight part: 2 × 0.5 − 0.5 = 0.5 by default. If height is below
        // twice the radius this is 0 and the result is a sphere of the full radius, taller than
        // the height asked for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        int start = b.Count;
        int rows = 0;
        for (int i = 0; i <= rings; i++)
        {
            // the equator row appears twice: once at the top of the straight part, once at its bottom
            int copies = i == rings / 2 ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                float theta = MathF.PI * i / rings;
                // The first equator copy moves up with the top half and the second moves down with
                // the bottom half. The band Grid lays between them becomes the straight wall.
                bool upper = i < rings / 2 || (i == rings / 2 && k == 0);
                float offset = upper ? half : -half;
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2f * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0, offset, 0);
                    // Takes v from the real height rather than the row number, so the texture
                    // isn't squeezed on the straight part. With the defaults the upper equator row
                    // is at y = 0.5 and gets v = 0.5 + 0.5 / 2 = 0.75.
                    b.Vertex(p, n, new Vector2((float)j / segments, 0.5f + p.Y / MathF.Max(height, 1e-6f)));
                }
                rows++;
            }
        }
        // Grid wants the number of bands, one less than the rows written: 16 rings give 18 rows
        // with the doubled equator, and so 17 bands.
        Grid(b, start, rows - 1, segments, static (bb, a) => bb.Normals[a]);
        return b.Build("Capsule");
    }

    /// <summary>A cone standing on its base (at y = 0) with the tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var apex = new Vector3(0, height, 0);
        for (int j = 0; j < segments; j++)
        {
            float p0 = 2f * MathF.PI * j / segments, p1 = 2f * MathF.PI * (j + 1) / segments, pm = (p0 + p1) * 0.5f;
            var a = new Vector3(MathF.Cos(p0) * radius, 0, MathF.Sin(p0) * radius);
            var c = new Vector3(MathF.Cos(p1) * radius, 0, MathF.Sin(p1) * radius);
            // The slope runs from the rim to the tip as (−radius, height) in the radial plane, and
            // (height, radius) is at right angles to it. Radius 0.5 and height 1 give about
            // (0.894, 0.447).
            Vector3 N(float phi) => Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));
            int ia = b.Vertex(a, N(p0), new Vector2((float)j / segments, 0));
            int ic = b.Vertex(c, N(p1), new Vector2((float)(j + 1) / segments, 0));
            // The tip has no single normal, so each segment gets its own copy, shaded for the
            // middle of that segment.
            int it = b.Vertex(apex, N(pm), new Vector2((j + 0.5f) / segments, 1));
            b.TriangleFacing(ia, ic, it, N(pm));
        }
        Cap(b, radius, 0f, segments, up: false);
        return b.Build("Cone");
    }

    /// <summary>A flat 10 × 10 (by default) ground plane on y = 0 facing up, split into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        // At the upper limit the grid has 251 × 251 = 63,001 vertices.
        subdivisions = Math.Clamp(subdivisions, 1, 250);
        var b = new Builder();
        int start = b.Count;
        for (int i = 0; i <= subdivisions; i++)
            for (int j = 0; j <= subdivisions; j++)
            {
                float u = (float)j / subdivisions, v = (float)i / subdivisions;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        Grid(b, start, subdivisions, subdivisions, static (_, _) => Vector3.UnitY);
        return b.Build("Plane");
    }

    /// <summary>A 1 × 1 (by default) rectangle in the xy plane facing −z, towards the default camera.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        float hx = width * 0.5f, hy = height * 0.5f;
        // The corners run bottom left, top left, top right, bottom right as seen from −z, the
        // order Builder.Quad expects for its texture coordinates.
        b.Quad(new(-hx, -hy, 0), new(-hx, hy, 0), new(hx, hy, 0), new(hx, -hy, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A flat round disc in the xy plane facing −z.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        int c = b.Vertex(Vector3.Zero, -Vector3.UnitZ, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        // The rim closes with a repeated vertex, so first + j + 1 in the next loop stays valid for
        // the last segment without wrapping round.
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            b.Vertex(new Vector3(MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, 0), -Vector3.UnitZ, new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        for (int j = 0; j < segments; j++) b.TriangleFacing(c, first + j, first + j + 1, -Vector3.UnitZ);
        return b.Build("Disc");
    }

    /// <summary>A ring whose hole faces the default camera (its axis is z).</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder();
        int start = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float t = 2f * MathF.PI * j / sides;
                // The tube's cross-section lies in the plane of dir and z: t = 0 points away from
                // the ring's centre and t = π towards it.
                var n = dir * MathF.Cos(t) + Vector3.UnitZ * MathF.Sin(t);
                b.Vertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        // Normals have to be the hint here. On the inner side of the ring the surface faces the
        // centre, so positions would point the wrong way and turn those triangles inside out.
        Grid(b, start, segments, sides, static (bb, a) => bb.Normals[a]);
        return b.Build("Torus");
    }

    /// <summary>
    /// A prism: the polygon (in the xy plane, either winding, convex or not, without self-crossings)
    /// as front and back faces at z = ∓depth/2, joined by flat side walls. Used for ramps, hills,
    /// stars and coins. Cap texture coordinates span 0–1 over the polygon's box.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> polygon, float depth)
    {
        // This is a new list, so the reversal below leaves the caller's polygon untouched.
        // Cleaning comes before the count check because it may remove corners.
        var pts = CleanPolygon(polygon);
        if (pts.Count < 3) throw new ArgumentException("a polygon to extrude needs at least 3 distinct corners");
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // depths.
        if (!(depth > 0f) || !float.IsFinite(depth)) throw new ArgumentException($"extrusion depth must be positive, not {depth}");
        // Both Triangulate and the wall normals below rely on this direction.
        if (SignedArea(pts) < 0f) pts.Reverse(); // counter-clockwise from here on
        var tris = Triangulate(pts);
        var b = new Builder();
        Vector2 min = pts[0], max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        // The lower limit keeps the texture coordinate division from dividing by zero.
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        float hz = depth * 0.5f;
        foreach (var (z, n) in new[] { (-hz, -Vector3.UnitZ), (hz, Vector3.UnitZ) })
        {
            int first = b.Count;
            foreach (var p in pts) b.Vertex(new Vector3(p, z), n, (p - min) / span);
            // Both caps use the same index list, and TriangleFacing turns the triangles over for
            // the cap that faces the other way.
            for (int i = 0; i < tris.Count; i += 3) b.TriangleFacing(first + tris[i], first + tris[i + 1], first + tris[i + 2], n);
        }
        float perimeter = 0f;
        for (int i = 0; i < pts.Count; i++) perimeter += Vector2.Distance(pts[i], pts[(i + 1) % pts.Count]);
        float along = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            var e = q - p;
            float len = e.Length();
            // Turning a counter-clockwise edge by a quarter turn clockwise points out of the
            // polygon: a bottom edge (1, 0) gives (0, −1).
            var n = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            // u runs once round the whole outline in proportion to wall length. On a unit square
            // the second wall covers 0.25 to 0.5.
            float u0 = along / perimeter, u1 = (along + len) / perimeter;
            along += len;
            // Each wall has four vertices of its own, so neighbouring walls keep separate normals
            // and the edge between them looks sharp.
            int a = b.Vertex(new Vector3(p, -hz), n, new Vector2(u0, 0));
            int c = b.Vertex(new Vector3(p, hz), n, new Vector2(u0, 1));
            int d = b.Vertex(new Vector3(q, hz), n, new Vector2(u1, 1));
            int f = b.Vertex(new Vector3(q, -hz), n, new Vector2(u1, 0));
            b.TriangleFacing(a, c, d, n);
            b.TriangleFacing(a, d, f, n);
        }
        return b.Build("Extrusion");
    }

    /// <summary>A star prism with its first point straight up.</summary>
    public static Mesh Star(int points = 5, float innerRadius = 0.2f, float outerRadius = 0.5f, float depth = 0.1f)
    {
        var m = Extrude(StarOutline(points, innerRadius, outerRadius), depth);
        m.Name = "Star";
        return m;
    }

    /// <summary>A regular polygon approximating a circle, counter-clockwise from +x.</summary>
    public static Vector2[] Circle(float radius, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    /// <summary>The outline of a star: corners alternating between the outer and inner radius.</summary>
    public static Vector2[] StarOutline(int points, float innerRadius, float outerRadius)
    {
        if (points < 2) throw new ArgumentException($"a star needs at least 2 points, not {points}");
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts at 90° and steps by half a point: 5 points make 10 corners 36° apart, with
            // even indices on the outer radius.
            float a = MathF.PI / 2f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>One part of a <see cref="Combine"/>: a mesh, where it goes, and an optional colour painted on its vertices.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null);

    /// <summary>Merges meshes into one (a single sub-mesh), e.g. to build a vehicle body from boxes.</summary>
    public static Mesh Combine(IEnumerable<Part> parts, string name = "Combined")
    {
        var b = new Builder();
        bool anyColor = false;
        // One coloured part means colours for all vertices, so this must be known before any
        // vertex is added. The sequence is therefore walked twice and has to yield the same parts
        // both times.
        foreach (var part in parts) anyColor |= part.Tint.HasValue || part.Mesh.Colors.Length > 0;
        foreach (var part in parts)
        {
            var m = part.Mesh;
            Matrix4x4.Invert(part.Transform, out var inv);
            // Normals need the inverse transpose to stay at right angles to the surface under
            // uneven scaling. Scaling x by 2 turns the direction (1, 1, 0) into (0.5, 1, 0), not
            // (2, 1, 0).
            var normalMatrix = Matrix4x4.Transpose(inv);
            // A negative determinant means the transform mirrors the mesh, which would leave its
            // triangles facing inwards; swapping two corners below undoes that.
            bool mirrored = part.Transform.GetDeterminant() < 0f;
            int first = b.Count;
            var tint = part.Tint?.ToColor32();
            for (int i = 0; i < m.VertexCount; i++)
            {
                var n = m.Normals.Length > 0 ? Vector3.TransformNormal(m.Normals[i], normalMatrix) : Vector3.UnitY;
                // The test is false for NaN too, so a normal that can't be normalised becomes
                // straight up instead of spreading NaN.
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                var uv = m.Uv.Length > 0 ? m.Uv[i] : Vector2.Zero;
                b.Vertex(Vector3.Transform(m.Vertices[i], part.Transform), n, uv);
                // A tint replaces the mesh's own colours rather than multiplying them. Parts with
                // neither get white, which keeps one colour per vertex as Build requires.
                if (anyColor) b.Colors.Add(tint ?? (m.Colors.Length > 0 ? m.Colors[i] : new Color32(255, 255, 255)));
            }
            for (int s = 0; s < m.SubMeshCount; s++)
            {
                var t = m.GetTriangles(s);
                for (int i = 0; i + 2 < t.Length; i += 3)
                {
                    // Source indices count from 0 within their own mesh, so first shifts them to
                    // where this part's vertices begin.
                    if (mirrored) b.Triangle(first + t[i], first + t[i + 2], first + t[i + 1]);
                    else b.Triangle(first + t[i], first + t[i + 1], first + t[i + 2]);
                }
            }
        }
        return b.Build(name);
    }

    // ----- helpers -----

    /// <summary>Quads between successive rows of a vertex grid, each turned to face outward.</summary>
    static void Grid(Builder b, int start, int rows, int cols, Func<Builder, int, Vector3> outward)
    {
        int stride = cols + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                // With 24 columns the stride is 25, so the first cell of row 1 uses a = 25, c =
                // 26, d = 50 and e = 51 when start is 0.
                int a = start + i * stride + j, c = a + 1, d = a + stride, e = d + 1;
                var hint = outward(b, a) + outward(b, c) + outward(b, d) + outward(b, e);
                b.TriangleFacing(a, d, e, hint);
                b.TriangleFacing(a, e, c, hint);
            }
    }

    /// <summary>
    /// Adds a fan round a centre vertex at height y. The up flag sets only the normal and the
    /// winding, so the caller must match it to the side that y is on.
    /// </summary>
    static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            b.Vertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n, new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        for (int j = 0; j < segments; j++) b.TriangleFacing(c, first + j, first + j + 1, n);
    }

    static List<Vector2> CleanPolygon(IReadOnlyList<Vector2> polygon)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        var pts = new List<Vector2>(polygon.Count);
        foreach (var p in polygon)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"polygon corner {p} is not a finite point");
            // Compares squared distances, so a corner within 1e-6 of the last one kept is dropped.
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        }
        // Removes a closing point that repeats the first corner, since the outline is closed
        // implicitly.
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        // drop corners on a straight line between their neighbours
        for (int i = 0; pts.Count > 3 && i < pts.Count;)
        {
            var a = pts[(i + pts.Count - 1) % pts.Count]; var p = pts[i]; var c = pts[(i + 1) % pts.Count];
            // The cross product is near zero when the path goes straight on: (0,0), (1,0), (2,0)
            // gives 0 and loses its middle corner. The tolerance grows with the squared distance
            // between the neighbours. After a removal i stays put, because the next corner has
            // moved into its place.
            if (MathF.Abs(Cross(p - a, c - p)) <= 1e-9f * MathF.Max(1f, (c - a).LengthSquared())) pts.RemoveAt(i);
            else i++;
        }
        return pts;
    }

    /// <summary>
    /// The shoelace sum: positive for counter-clockwise corners, negative for clockwise ones. The
    /// unit square from (0,0) counter-clockwise adds up to 2, halved to 1.
    /// </summary>
    internal static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float a = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>
    /// Positive when b points to the left of a, that is, counter-clockwise from it.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Ear clipping of a counter-clockwise simple polygon; returns corner indices, three per triangle.</summary>
    internal static List<int> Triangulate(IReadOnlyList<Vector2> pts)
    {
        var idx = Enumerable.Range(0, pts.Count).ToList();
        // A polygon of n corners splits into n − 2 triangles. Fewer than two corners would make
        // this capacity negative, which List rejects.
        var result = new List<int>((pts.Count - 2) * 3);
        int guard = pts.Count * pts.Count + 10;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                // Straight corners, where the cross product is 0, are passed over too, as they
                // would give an empty triangle.
                if (Cross(b - a, c - b) <= 0f) continue; // reflex corner
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    // A corner that another one lies in can't be cut off, since the cut would
                    // cross the outline.
                    if (InTriangle(pts[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                // For a square, corner 0 goes first as triangle 3, 0, 1, and the remaining 1, 2, 3
                // is added after the loop.
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // not a simple polygon (or numerically awkward): fan the rest rather than fail
                for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
                // Emptying the list keeps the final three-corner step from adding a triangle
                // again.
                idx.Clear();
                break;
            }
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    /// <summary>
    /// Needs a counter-clockwise triangle, where an inner point is on the left of all three edges.
    /// Points on an edge count as inside, so a touching corner also blocks an ear.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }

    /// <summary>Collects vertices and triangles while a mesh is generated.</summary>
    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color32> Colors = new();
        readonly List<int> tris = new();

        public int Count => Positions.Count;

        /// <summary>
        /// Adds to three lists together so that one index fits all of them, and returns that index.
        /// Colours aren't handled here; Combine appends them itself.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) { tris.Add(a); tris.Add(b); tris.Add(c); }

        /// <summary>Adds a triangle wound so that its front faces along <paramref name="outward"/>.</summary>
        public void TriangleFacing(int a, int b, int c, Vector3 outward)
        {
            // The vertices must already be added, as their positions are read here. The length of
            // this vector is twice the triangle's area.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (n.LengthSquared() < 1e-20f) return; // degenerate (e.g. at a pole)
            // Only the sign matters, so the hint can have any length; a zero hint leaves the given
            // order as it is.
            if (Vector3.Dot(n, outward) < 0f) Triangle(a, c, b);
            else Triangle(a, b, c);
        }

        /// <summary>A flat rectangle from four corners running clockwise as seen from the front.</summary>
        public void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector3 n)
        {
            int a = Vertex(bl, n, new Vector2(0, 0));
            int b = Vertex(tl, n, new Vector2(0, 1));
            int c = Vertex(tr, n, new Vector2(1, 1));
            int d = Vertex(br, n, new Vector2(1, 0));
            TriangleFacing(a, b, c, n);
            TriangleFacing(a, c, d, n);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = Positions.ToArray() };
            m.Normals = Normals.ToArray();
            m.Uv = Uvs.ToArray();
            // Colours are passed on only when there is exactly one per vertex, so meshes that
            // never add any are left without them.
            if (Colors.Count == Positions.Count && Colors.Count > 0) m.Colors = Colors.ToArray();
            m.Triangles = tris.ToArray();
            return m;
        }
    }
}
