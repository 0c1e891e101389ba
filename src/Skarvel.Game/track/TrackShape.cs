using System.Numerics;

namespace Skarvel.Game;

/// <summary>A solid box of track in the side view: centre and size in x/y, turned by an angle about z (degrees).</summary>
public readonly record struct TrackBox(Vector2 Center, Vector2 Size, float Angle)
{
    /// <summary>The highest y any corner reaches.</summary>
    public float Top => Corners().Max(c => c.Y);

    public Vector2[] Corners()
    {
        float r = Angle * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (Size.X / 2f);
        var ay = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * (Size.Y / 2f);
        return [Center - ax - ay, Center + ax - ay, Center + ax + ay, Center - ax + ay];
    }
}

/// <summary>What one level piece is made of: boxes for the physics, convex outlines (counter-clockwise) for drawing.</summary>
public sealed class TrackShape
{
    public List<TrackBox> Boxes { get; } = new();
    public List<Vector2[]> Outlines { get; } = new();

    /// <summary>The shapes of a checked piece (see <see cref="LevelLoader"/> for what is accepted).</summary>
    public static TrackShape Of(LevelPiece p)
    {
        var s = new TrackShape();
        switch (p.Kind)
        {
            case "path":
                var pts = p.Points!;
                for (int i = 0; i + 1 < pts.Length; i++)
                    s.AddSegment(new Vector2(pts[i][0], pts[i][1]), new Vector2(pts[i + 1][0], pts[i + 1][1]), p.Thickness, true);
                break;
            case "ramp":
                {
                    var a = new Vector2(p.At![0], p.At[1]);
                    var top = a + new Vector2(p.Length, p.Height);
                    s.AddSegment(a, top, p.Thickness, false);
                    // the back wall under the lip, kept just under the slope so it never sticks out
                    float w = MathF.Min(0.5f, p.Length / 4f);
                    float wallTop = top.Y - w * p.Height / p.Length - 0.02f;
                    if (wallTop > a.Y)
                        s.Boxes.Add(new TrackBox(new Vector2(top.X - w / 2f, (a.Y + wallTop) / 2f), new Vector2(w, wallTop - a.Y), 0f));
                    s.Outlines.Add([a, new Vector2(top.X, a.Y), top]);
                    break;
                }
            case "hill":
                {
                    float from = p.From!.Value, to = p.To!.Value;
                    Vector2 At(int i)
                    {
                        float u = i / (float)p.Segments;
                        float x = from + (to - from) * u;
                        return new Vector2(x, p.Base + p.Height * (1f - MathF.Cos(2f * MathF.PI * u)) / 2f);
                    }
                    float bottom = p.Base - p.Thickness;
                    for (int i = 0; i < p.Segments; i++)
                    {
                        Vector2 q0 = At(i), q1 = At(i + 1);
                        s.AddSegment(q0, q1, p.Thickness, false);
                        s.Outlines.Add([new Vector2(q0.X, bottom), new Vector2(q1.X, bottom), q1, q0]);
                    }
                    break;
                }
            case "box":
                {
                    var b = new TrackBox(new Vector2(p.Center![0], p.Center[1]), new Vector2(p.Size![0], p.Size[1]), p.Angle);
                    s.Boxes.Add(b);
                    s.Outlines.Add(b.Corners());
                    break;
                }
        }
        return s;
    }

    /// <summary>A box whose top face runs from a to b, <paramref name="thickness"/> deep below it.</summary>
    void AddSegment(Vector2 a, Vector2 b, float thickness, bool outline)
    {
        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        var normal = new Vector2(-dir.Y, dir.X);
        var box = new TrackBox((a + b) / 2f - normal * (thickness / 2f), new Vector2(len, thickness), MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI);
        Boxes.Add(box);
        if (outline) Outlines.Add(box.Corners());
    }
}
