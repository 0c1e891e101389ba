/*
 * Drives StaticBatches over a headless scene and inspects the merged data on the CPU. Piece
 * creates box renderers that share a texture but not a material, and Frames advances the host and
 * the batches together. The tests let pieces rest until they merge, then look at the chunk
 * contents, change a piece, or write the same values again. The wait is counted in calls to
 * Update, so a test must run StillFrames + 1 frames before it expects a batch.
 */
using System.Numerics;
using Skarvel.Host;
using Skarvel.Platform;
using PColor = Skarvel.Platform.Color;

namespace Skarvel.Game.Tests.Drawing;

/// <summary>
/// The merging of still renderers, without a window: what joins a batch, what leaves it, and that
/// the merged vertices are where and how the pieces would have been drawn.
/// </summary>
[Collection("Game")]
public sealed class StaticBatchesTests : IDisposable
{
    readonly HeadlessHost host = new(s => s.Register("batches", _ => { }));
    readonly StaticBatches batches = new();
    /// <summary>
    /// Shared by the pieces, so texture does not keep them apart unless a test replaces it.
    /// </summary>
    readonly Texture2D grass = new(2, 2);

    /// <summary>
    /// The scene is empty; it has to be loaded before the tests add their objects.
    /// </summary>
    public StaticBatchesTests() => host.LoadScene("batches");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Creates a unit box at the position. Tiling defaults to one repeat, so only pieces that ask
    /// for more have their texture coordinates scaled.
    /// </summary>
    MeshRenderer Piece(string name, Vector3 position, PColor colour, Vector2? tiling = null, bool transparent = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(Vector3.One);
        // every piece has a material of its own, as the level builder makes them
        r.SharedMaterial = new Material(name, colour) { Texture = grass, TextureScale = tiling ?? Vector2.One, Transparent = transparent };
        return r;
    }

    /// <summary>
    /// The scene advances first, so the batches see the renderers as that frame left them. A change
    /// made between two calls is noticed by the next update.
    /// </summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Frame();
            batches.Update(Renderer.ActiveRenderers);
        }
    }

    [Fact]
    public void Still_pieces_that_differ_only_in_colour_and_tiling_share_one_batch_in_world_space()
    {
        var a = Piece("a", new Vector3(0f, 0f, 0f), new PColor(1f, 0.5f, 0.25f), new Vector2(2f, 1f));
        var b = Piece("b", new Vector3(10f, 3f, 0f), PColor.White);
        var glass = Piece("glass", new Vector3(5f, 0f, 0f), PColor.White, transparent: true);
        // Checks the boundary from both sides: after StillFrames updates there is no batch, and
        // one more update creates it.
        Frames(StaticBatches.StillFrames);
        Assert.Null(batches.BatchOf(a)); // not still long enough yet
        Frames(1);

        var batch = Assert.Single(batches.All);
        Assert.Same(batch, batches.BatchOf(a));
        Assert.Same(batch, batches.BatchOf(b));
        Assert.Null(batches.BatchOf(glass)); // transparent surfaces are sorted each frame, never merged
        Assert.Same(grass, batch.Material.Texture);
        Assert.Equal(PColor.White, batch.Material.Color);

        var chunk = Assert.Single(batch.Chunks);
        int vc = a.Mesh!.VertexCount;
        // The pieces lie one after the other in the chunk: a's vertices fill 0 to vc - 1 and b's
        // start at vc.
        Assert.Equal(2 * vc, chunk.VertexCount);
        Assert.Equal(2 * a.Mesh.Triangles.Length, chunk.IndexCount);
        for (int i = 0; i < vc; i++)
        {
            Assert.Equal(a.Mesh.Vertices[i], chunk.Positions[i]);
            // Positions are stored in world space, so b's carry its offset of (10, 3, 0), while a
            // sits at the origin and keeps its mesh positions.
            Assert.Equal(b.Mesh!.Vertices[i] + new Vector3(10f, 3f, 0f), chunk.Positions[vc + i]);
            Assert.Equal(a.Mesh.Uv[i] * new Vector2(2f, 1f), chunk.Uv[i]);
        }
        // Colours are rounded to bytes: 0.5 gives 127.5, stored as 128, and 0.25 gives 63.75,
        // stored as 64.
        Assert.Equal(new Color32(255, 128, 64), chunk.Colors[0]);
        Assert.Equal(new Color32(255, 255, 255), chunk.Colors[vc]);
        Assert.Equal(vc, chunk.Indices[a.Mesh.Triangles.Length]); // b's triangles point at b's vertices
        // The boxes reach from -0.5 to 10.5 in x and from -0.5 to 3.5 in y, so the middle is (5,
        // 1.5, 0).
        Assert.Equal(new Vector3(5f, 1.5f, 0f), batch.Bounds.Center);
    }

    public static TheoryData<string> Changes => new() { "moved", "disabled", "destroyed", "retextured", "recoloured" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_piece_that_changes_leaves_its_batch_and_the_batch_is_rebuilt(string change)
    {
        var a = Piece("a", Vector3.Zero, PColor.White);
        var b = Piece("b", new Vector3(2f, 0f, 0f), PColor.White);
        Frames(StaticBatches.StillFrames + 1);
        var batch = batches.BatchOf(a)!;
        // The batch object survives a rebuild, so its version number is what shows that the
        // contents were made again.
        int version = batch.Version;

        switch (change)
        {
            case "moved": b.Transform.Position += Vector3.UnitY; break;
            case "disabled": b.Enabled = false; break;
            case "destroyed": EngineObject.Destroy(b.GameObject); break;
            case "retextured": b.Material.Texture = new Texture2D(2, 2); break;
            case "recoloured": b.Material.Color = new PColor(0.2f, 0.4f, 0.6f); break;
        }
        // One update is enough to drop the piece; there is no waiting time for leaving.
        Frames(1);
        Assert.Same(batch, batches.BatchOf(a));
        Assert.NotEqual(version, batch.Version);
        // Only a's vertices remain, so b's old copy is not drawn along with b itself.
        Assert.Equal(a.Mesh!.VertexCount, Assert.Single(batch.Chunks).VertexCount);
        // A disabled or destroyed piece does not come back, so the rest covers only the pieces
        // that are still drawn.
        if (change is "disabled" or "destroyed") return;
        Assert.Null(batches.BatchOf(b));

        // The changed piece has to rest for the full time again before it can merge.
        Frames(StaticBatches.StillFrames + 1);
        switch (change)
        {
            case "moved":
                Assert.Null(batches.BatchOf(b)); // something that moved once is drawn on its own from then on
                break;
            case "retextured":
                Assert.NotSame(batch, batches.BatchOf(b)); // still again, with another look: another batch
                break;
            case "recoloured":
                Assert.Same(batch, batches.BatchOf(b)); // the colour is baked into the vertices
                // The piece rejoins behind a, so its first vertex is at a's vertex count; 0.2, 0.4
                // and 0.6 of 255 are 51, 102 and 153.
                Assert.Equal(new Color32(51, 102, 153), batch.Chunks[0].Colors[a.Mesh.VertexCount]);
                break;
        }
    }

    [Fact]
    public void Pieces_on_other_layers_or_far_along_the_track_go_in_other_batches()
    {
        var a = Piece("a", Vector3.Zero, PColor.White);
        // Three cells away along x, the piece falls in another cell although its look is the same.
        var far = Piece("far", new Vector3(StaticBatches.CellSize * 3f, 0f, 0f), PColor.White);
        var hidden = Piece("hidden", new Vector3(1f, 0f, 0f), PColor.White);
        hidden.GameObject.Layer = 13;
        Frames(StaticBatches.StillFrames + 1);
        // Each piece ends up alone in its batch, so a single still piece is enough to form one.
        Assert.Equal(3, batches.BatchCount);
        Assert.NotSame(batches.BatchOf(a), batches.BatchOf(far));
        Assert.Equal(13, batches.BatchOf(hidden)!.Key.Layer);
    }

    [Fact]
    public void A_piece_whose_material_is_given_its_own_values_again_each_frame_stays_merged()
    {
        var a = Piece("a", Vector3.Zero, PColor.White);
        var b = Piece("b", new Vector3(2f, 0f, 0f), new PColor(0.2f, 0.4f, 0.6f));
        // Fetched before the wait, so that taking the copy does not count as a change once the
        // piece has merged.
        var own = b.Material; // its own copy, made before it merges
        Frames(StaticBatches.StillFrames + 1);
        var batch = batches.BatchOf(b)!;
        int version = batch.Version;
        for (int i = 0; i < 5; i++)
        {
            // what a script animating a colour does while the value rests
            own.Color = new PColor(0.2f, 0.4f, 0.6f);
            own.TextureScale = Vector2.One;
            Frames(1);
        }
        Assert.Same(batch, batches.BatchOf(b));
        Assert.Same(batch, batches.BatchOf(a));
        // An equal version shows that values are compared, not writes: setting the same colour and
        // tiling five times causes no rebuild.
        Assert.Equal(version, batch.Version); // not rebuilt
    }
}
