/*
 * Follows level files into running scenes: a faulty file must end on the error scene, and a good
 * one must give track that physics can hit. The first test registers its own scene for a broken
 * file, and then leaves the error scene by key for level 1. The second casts rays at the built
 * level. The third reads level 1's pieces without a host and measures its jump.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

[Collection("Game")]
public class LevelSceneTests
{
    [Fact]
    public void A_malformed_level_file_lands_on_the_safe_scene_with_the_file_and_place_named()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var file = Path.Combine(dir.FullName, "level9.json");
            // The wrong type stands on the second line, which is the line number both the stored
            // error and the label must name.
            File.WriteAllText(file, "{ \"format\": 1,\n  \"coinTarget\": \"lots\" }");
            GameSetup.ResetForTests();
            DataFolders.Packaged = RaceScene.Content;
            using var host = new HeadlessHost(s =>
            {
                // The scene is tied to the temporary file here, since RegisterAll knows nothing of
                // that path.
                s.Register("level9", _ => LevelScenes.BuildFromFile(file));
                GameSetup.RegisterAll(s);
            });
            host.LoadScene("level9");
            host.Frame();
            Assert.Equal(LevelScenes.ErrorScene, host.Engine.Scenes.ActiveScene.Name);
            var error = Assert.Single(LevelErrorScreen.lastErrors);
            Assert.StartsWith("level9.json:2: $.coinTarget", error);
            Assert.Contains("level9.json:2", Hud.GetText(GameObject.FindObjectOfType<LevelErrorScreen>()!.message));

            // The key stays down over both frames, by the end of which level 1 must be active with
            // its race manager in place.
            Input.SetKey(KeyCode.Return, true);
            host.Frame();
            host.Frame();
            Assert.Equal("level1", host.Engine.Scenes.ActiveScene.Name);
            Assert.NotNull(GamePlayUIManager.instance);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_track_is_solid_and_tagged_on_the_start_straight_and_on_the_kicker()
    {
        using var host = RaceScene.Open("level1");
        host.Frame();
        var physics = host.Engine.Physics;
        // The ray starts at y = 1.6 and reaches 5 down, to -3.4, so the surface at 0 lies well
        // inside it.
        Assert.True(physics.Raycast(new System.Numerics.Vector3(-20, 1.6f, 0), -System.Numerics.Vector3.UnitY, out var ground, 5f));
        Assert.Equal(("Ground", 0f), (ground.Collider.GameObject.Tag, MathF.Round(ground.Point.Y, 3)));
        // half-way up the 12-long kicker at x = 196 the surface stands at 4.37 / 2
        Assert.True(physics.Raycast(new System.Numerics.Vector3(202, 10, 0), -System.Numerics.Vector3.UnitY, out var ramp, 20f));
        Assert.Equal(("Land", 2.185f), (ramp.Collider.GameObject.Tag, MathF.Round(ramp.Point.Y, 3)));
    }

    [Fact]
    public void Level_1_jumps_a_6_unit_gap_from_its_kicker_onto_the_table()
    {
        DataFolders.Packaged = RaceScene.Content;
        var level = LevelLoader.Load(LevelLoader.PathOf(1));
        // Single also demands that just one piece bears the name. Box 0 is the sloped part of the
        // kicker, and its corner 2 is the lip.
        var kicker = TrackShape.Of(level.Pieces.Single(p => p.Name == "kicker")).Boxes[0].Corners();
        var table = TrackShape.Of(level.Pieces.Single(p => p.Name == "landing table")).Boxes[0].Corners();
        float lip = kicker[2].X, landing = table.Min(c => c.X); // the top of the slope to the table edge
        // The gap is compared to one decimal place.
        Assert.Equal(6f, landing - lip, 1);
        Assert.Contains(level.Pieces, p => p.Tag == "World");
        Assert.All(level.Pieces, p => Assert.Contains(p.Tag, new[] { "Ground", "Land", "World", "Untagged" }));
    }
}
