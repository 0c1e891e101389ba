using System.Numerics;
using Skarvel.Game;
using Skarvel.Game.Tests.Race;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Themes;

/// <summary>How the track and the backdrop are drawn: continuous strips, the lip and sides, the layered skyline and even colour blends.</summary>
[Collection("Game")]
public sealed class TrackAndBackdropLookTests
{
    [Fact]
    public void A_bent_path_is_one_strip_whose_top_runs_through_its_points_with_no_gap_or_wedge_at_the_bends()
    {
        var piece = new LevelPiece { Kind = "path", Thickness = 2f, Depth = 6f, Points = [[0f, 0f], [10f, 0f], [20f, 6f], [30f, 0f]] };
        var (top, bottom) = TrackStrip.Profile(piece)!.Value;
        Assert.Equal([new Vector2(0, 0), new Vector2(10, 0), new Vector2(20, 6), new Vector2(30, 0)], top);
        Assert.All(bottom.Zip(top), p => Assert.True(p.First.Y <= p.Second.Y - 2f + 1e-4f && p.First.X == p.Second.X));

        var mesh = TrackStrip.Build("test", top, bottom, piece.Depth);
        // the riding surface's quads meet corner to corner: every top corner at a bend is shared by
        // the faces on both sides of it, front and back
        var topFaces = mesh.Vertices.Select((v, i) => (v, c: mesh.Colors[i])).Where(x => x.c.Equals(TrackStrip.TopShade)).Select(x => x.v).ToList();
        foreach (var corner in top.Skip(1).SkipLast(1))
            foreach (float z in new[] { -3f, 3f })
                Assert.Equal(2, topFaces.Count(v => Vector3.Distance(v, new Vector3(corner, z)) < 1e-4f));
        // the lip is darker than the sides, the sides darker than the surface
        Assert.True(TrackStrip.LipShade.R < TrackStrip.SideShade.R && TrackStrip.SideShade.R < TrackStrip.TopShade.R);
        Assert.Contains(TrackStrip.LipShade, mesh.Colors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_piece_of_a_shipped_level_makes_a_finite_strip(int level)
    {
        DataFolders.Packaged = RaceScene.Content;
        foreach (var piece in LevelLoader.Load(LevelLoader.PathOf(level)).Pieces)
        {
            // a ramp's toe, where its slope meets the ground line, is a column of no height;
            // the moving and feature pieces are drawn by their own builders
            if (TrackStrip.Profile(piece) is not var (top, bottom)) continue;
            var mesh = TrackStrip.Build(piece.Name ?? piece.Kind, top, bottom, piece.Depth);
            Assert.True(mesh.Triangles.Length > 0);
            Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{piece.Name}: {v}"));
            Assert.All(mesh.Normals, n => Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y), $"{piece.Name}: normal {n}"));
        }
    }

    [Fact]
    public void A_race_draws_each_piece_once_as_a_strip_keeps_its_boxes_solid_and_hangs_three_backdrop_layers_that_slide_at_their_own_speeds()
    {
        using var host = RaceScene.Open("level3");
        host.Frame();
        var track = GameObject.Find("Track")!.Transform;
        foreach (Transform piece in track.Children)
        {
            Assert.NotNull(piece.GameObject.GetComponent<MeshRenderer>());
            Assert.All(piece.Children, part =>
            {
                Assert.Null(part.GameObject.GetComponent<MeshRenderer>());
                Assert.NotNull(part.GameObject.GetComponent<BoxCollider>());
            });
        }

        var layers = GameObject.FindObjectsOfType<BackdropLayer>().OrderBy(l => l.parallax).ToList();
        Assert.Equal(3, layers.Count);
        Assert.Same(ThemeManager.instance!.planeRenderer, layers[1].GetComponent<MeshRenderer>());
        // level 3's file asks for mountains with seed 3
        Assert.Same(BackdropSilhouette.Texture("mountains", 3, 0), layers[1].GetComponent<MeshRenderer>()!.Material.Texture);
        // each layer says where its quad is clear (see the test below); the layers' tops differ
        Assert.All(layers, l => Assert.NotNull(l.GetComponent<MeshRenderer>()!.ClearOutside));
        Assert.Equal(3, layers.Select(l => l.GetComponent<MeshRenderer>()!.ClearOutside!.Value.Max.Y).Distinct().Count());
        var camera = layers[0].sky!.Transform;
        Input.SetKey(KeyCode.UpArrow, true);
        host.RunFor(5f); // the opening zoom is over
        var before = layers.Select(l => l.GetComponent<MeshRenderer>()!.Material.TextureOffset.X).ToList();
        float x0 = camera.Position.X;
        host.RunFor(2f);
        Input.SetKey(KeyCode.UpArrow, false);
        float travelled = camera.Position.X - x0;
        Assert.True(travelled > 10f, $"the camera moved {travelled}");
        var slid = layers.Select((l, i) => Slide(before[i], l.GetComponent<MeshRenderer>()!.Material.TextureOffset.X) * l.width).ToList();
        // far slower than main slower than near, each a share of the camera's travel
        Assert.True(slid[0] > 0f && slid[0] < slid[1] && slid[1] < slid[2] && slid[2] < travelled, string.Join(", ", slid));
    }

    [Theory]
    [InlineData("hills")]
    [InlineData("dunes")]
    [InlineData("mountains")]
    [InlineData("peaks")]
    public void A_backdrop_layer_says_its_quad_is_clear_above_its_skyline_and_no_lower(string shape)
    {
        const int H = BackdropSilhouette.Height;
        var backdrop = new LevelBackdrop { Shape = shape, Seed = 7 };
        using var host = new HeadlessHost(s => s.Register("empty", _ => { }));
        host.LoadScene("empty");
        var camera = new GameObject("Sky").AddComponent<Camera>();
        for (int layer = 0; layer < 3; layer++)
        {
            var picture = ThemeSceneBuilder.SilhouetteOf(backdrop, layer);
            var r = ThemeSceneBuilder.Backdrop(camera.Transform, Color.White, "Layer", ThemeSceneBuilder.BackdropDistance, picture, ThemeSceneBuilder.CoverageOf(backdrop, layer));
            var clear = r.ClearOutside ?? throw new InvalidOperationException($"{shape} layer {layer}: no clear part");
            // the box spans the whole quad but for the clear top
            Assert.Equal(r.Mesh!.Bounds.Min.X, clear.Min.X, 5);
            Assert.Equal(r.Mesh.Bounds.Max.X, clear.Max.X, 5);
            Assert.Equal(r.Mesh.Bounds.Min.Y, clear.Min.Y, 5);
            Assert.True(clear.Max.Y < r.Mesh.Bounds.Max.Y - 0.02f, $"{shape} layer {layer}: the box holds {clear.Max.Y + 0.5f:P0} of the quad");
            // the picture row the quad shows at the box's top, counted from the picture's bottom
            var (scale, offset) = (r.Material.TextureScale.Y, r.Material.TextureOffset.Y);
            float top = (offset + (clear.Max.Y + 0.5f) * scale) * H;
            // above it, smooth sampling reads only clear rows
            int firstRead = (int)MathF.Floor(top - 0.5f);
            for (int k = firstRead; k < H; k++)
                for (int x = 0; x < BackdropSilhouette.Width; x++)
                    Assert.True(picture.GetPixel(x, H - 1 - k).A == 0, $"{shape} layer {layer}: row {k} from the bottom, column {x}, is not clear");
            // and just below it the skyline is there: the box is no taller than it needs to be
            Assert.Contains(Enumerable.Range(0, BackdropSilhouette.Width), x => picture.GetPixel(x, H - 1 - (firstRead - 2)).A > 0);
        }
    }

    static float Slide(float from, float to) => to >= from ? to - from : to + 1f - from;

    [Theory]
    [InlineData("hills")]
    [InlineData("dunes")]
    [InlineData("mountains")]
    [InlineData("peaks")]
    public void Each_skyline_repeats_seamlessly_differs_by_seed_and_has_soft_edges(string shape)
    {
        Assert.Equal(BackdropSilhouette.Profile(shape, 5, 0, 0f), BackdropSilhouette.Profile(shape, 5, 0, 0.99999f), 2);
        float difference = Enumerable.Range(0, 64).Max(i => MathF.Abs(BackdropSilhouette.Profile(shape, 1, 0, i / 64f) - BackdropSilhouette.Profile(shape, 2, 0, i / 64f)));
        Assert.True(difference > 0.02f, $"seeds 1 and 2 give the same {shape}");
        var picture = BackdropSilhouette.Texture(shape, 7, 0);
        // the outline's pixels are partly covered, not only clear or solid
        int soft = picture.Pixels.Count(p => p.A is > 10 and < 245);
        Assert.True(soft > BackdropSilhouette.Width / 2, $"{soft} soft edge pixels");
    }

    [Fact]
    public void Blending_two_themes_keeps_the_colour_from_dipping_through_grey()
    {
        var peach = new Color(0.97f, 0.78f, 0.62f);
        var navy = new Color(0.24f, 0.23f, 0.42f);
        static float Chroma(Color c) { var (_, a, b) = ColorBlend.ToOklab(c); return MathF.Sqrt(a * a + b * b); }
        var even = ColorBlend.Perceptual(peach, navy, 0.5f);
        var straight = Color.Lerp(peach, navy, 0.5f);
        Assert.True(Chroma(even) > Chroma(straight), $"{even} is greyer than {straight}");
        Assert.Equal(peach, ColorBlend.Perceptual(peach, navy, 0f));
        Assert.Equal(navy, ColorBlend.Perceptual(peach, navy, 1f));
        var back = ColorBlend.FromOklab(ColorBlend.ToOklab(navy).L, ColorBlend.ToOklab(navy).A, ColorBlend.ToOklab(navy).B);
        Assert.True(MathF.Abs(back.R - navy.R) < 1e-3f && MathF.Abs(back.G - navy.G) < 1e-3f && MathF.Abs(back.B - navy.B) < 1e-3f);
    }
}
