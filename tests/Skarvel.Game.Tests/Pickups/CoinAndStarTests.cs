/*
 * Hands coins, stars, markers and other tagged objects to the bike's collector and checks the
 * counters, labels, tags and events that follow. A pickup is marked at once by changing its tag to
 * "ignore", while its score or its disappearance may come only after a flight, so many tests check
 * right after Collect and again some frames later. Two tests leave the collector to the running
 * game: one lets the physics find the pickups, the other drops coins with a key. The last test
 * needs no race and examines the pickups' meshes.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Pickups;

/// <summary>
/// Delays are turned into frames by PickupBed.FramesFor and tested a few frames to either side of
/// the limit, so changing a duration in the game means changing it here too.
/// </summary>
[Collection("Game")]
public class CoinAndStarTests
{
    [Fact]
    public void A_star_in_level_7_flies_plus_7_and_adds_7_four_tenths_of_a_second_later()
    {
        // The star's worth follows the saved level number, not the loaded scene: level5 runs with
        // 7 saved, so the star gives 7. The saved score of 3 is what the race starts with.
        using var host = PickupBed.Open("level5", () => { SavedKeys.CurrentDisplayedLevel.Set(7); SavedKeys.SavedScore.Set(3); });
        var race = GamePlayUIManager.instance!;
        // A statistic that may already hold a count, so only the growth from here is checked.
        int counted = GameStatistics.Collect_X_Coins;
        var star = PickupBed.Star(1);
        var at = star.Transform.Position;
        PickupBed.Collector.Collect(star);

        Assert.False(star.GameObject.ActiveSelf);
        Assert.Equal("ignore", star.Tag);
        Assert.Equal(at, race.crashPoint);
        Assert.True(Hud.IsShown(race.star_RewardText));
        Assert.Equal("+7", Hud.GetText(race.star_RewardText));
        Assert.Equal(3, race.starCollected);

        // Two frames short of 0.4 s the score is still 3; three frames later the star has arrived
        // and 3 + 7 makes 10.
        host.Frames(PickupBed.FramesFor(0.4f) - 2);
        Assert.Equal(3, race.starCollected);
        host.Frames(3);
        Assert.Equal(10, race.starCollected);
        Assert.Equal(1, race.localStarCount);
        Assert.Equal(" 10", Hud.GetText(race.starText));
        Assert.False(Hud.IsShown(race.star_RewardText));
        Assert.Equal(counted + 1, GameStatistics.Collect_X_Coins);

        // a second touch of the same star (it is re-tagged) changes nothing
        PickupBed.Collector.Collect(star);
        host.Frames(PickupBed.FramesFor(0.5f));
        Assert.Equal(10, race.starCollected);
    }

    [Fact]
    public void Every_fourth_star_shows_a_praise_text_for_2_2_seconds()
    {
        using var host = PickupBed.Open();
        var race = GamePlayUIManager.instance!;
        Rng.Seed(11);
        // The stars are collected in number order, so the run is never broken, and the praise is
        // due at 4 and 8.
        for (int n = 1; n <= 8; n++)
        {
            PickupBed.Collector.Collect(PickupBed.Star(n, 500f + n));
            host.Frames(PickupBed.FramesFor(0.4f) + 1);
            bool praise = n % 4 == 0;
            Assert.Equal(praise, Hud.IsShown(race.RewardTextNew));
            if (praise)
            {
                // The comment is a random pick, so the expected text is looked up by the index the
                // race kept; the label has a space added after it.
                Assert.Equal(GamePlayUIManager.firstRewardComments[race.commentNumber] + " ", Hud.GetText(race.RewardTextNew));
                // Three frames before the end of the 2.2 s the text still stands, and four frames
                // later it is gone.
                host.Frames(PickupBed.FramesFor(2.2f) - 3);
                Assert.True(Hud.IsShown(race.RewardTextNew));
                host.Frames(4);
                Assert.False(Hud.IsShown(race.RewardTextNew));
            }
        }
    }

    [Fact]
    public void Two_coins_in_one_frame_count_once_each_and_a_coin_in_flight_is_ignored()
    {
        using var host = PickupBed.Open();
        var a = PickupBed.Coin(500f);
        var b = PickupBed.Coin(501f);
        var collector = PickupBed.Collector;
        int sounds = Audio.Silent!.StartsOf(GameSounds.Coin);
        collector.Collect(a);
        collector.Collect(b);
        // The first coin is offered again in the same frame. Its tag has already changed, so both
        // counters stay at 2 and no third sound starts.
        collector.Collect(a);
        Assert.Equal((2, 2), (GamePlayUIManager.coinsCollected, GamePlayUIManager.totalCoinscollected));
        Assert.Equal(sounds + 2, Audio.Silent!.StartsOf(GameSounds.Coin));
        Assert.Equal(("ignore", false), (a.Tag, a.Enabled));

        // the flight: toward the top-left corner, shrinking, gone after about half a second of game time
        var camera = Camera.Main!;
        var corner = camera.ScreenToWorldPoint(collector.targetPosition);
        // Measured right after collecting, before the coin has moved, as the distance to beat a
        // quarter of a second later.
        float before = Vector3.Distance(a.Transform.Position, corner);
        host.Frames(PickupBed.FramesFor(0.25f));
        Assert.True(a.GameObject.IsAlive);
        Assert.True(a.Transform.LocalScale.X < 0.9f);
        // The corner is worked out again because it is a screen position, whose place in the world
        // depends on where the camera is now.
        Assert.True(Vector3.Distance(a.Transform.Position, camera.ScreenToWorldPoint(collector.targetPosition)) < before);
        // Brings the flight to 0.55 s in all, past its end, so both objects must have been
        // destroyed.
        host.Frames(PickupBed.FramesFor(0.3f));
        Assert.False(a.GameObject.IsAlive);
        Assert.False(b.GameObject.IsAlive);
        Assert.Equal("2/40", Hud.GetText(GamePlayUIManager.instance!.coinText));
    }

    [Fact]
    public void Ten_markers_fill_the_bar_exactly_and_an_eleventh_goes_past_one()
    {
        using var host = PickupBed.Open();
        var race = GamePlayUIManager.instance!;
        var bar = race.slider!.GetComponent<UiImage>()!;
        for (int i = 0; i < 10; i++) PickupBed.Collector.Collect(PickupBed.Marker(500f + i));
        Assert.Equal(10, race.StarRun().crossedCount);
        // Compared without a tolerance: adding 0.1f ten times would give slightly more than 1 and
        // fail.
        Assert.Equal(1f, race.StarRun().progressFill);
        Assert.Equal(1f, bar.FillAmount);
        PickupBed.Collector.Collect(PickupBed.Marker(520f));
        // The eleventh marker raises the race's own progress above 1, while the image's fill stays
        // at 1.
        Assert.True(race.StarRun().progressFill > 1f);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void World_means_a_crash_for_the_bike_layer_only_and_other_tags_do_nothing()
    {
        // Chosen because BodyTrigger requests no crash in the tutorial, whereas the collector does
        // so even here.
        using var host = PickupBed.Open(LevelScenes.TutorialScene);
        var collector = PickupBed.Collector;
        var set = PickupBed.Tagged("changeSet");
        collector.Collect(PickupBed.Tagged("Untagged"));
        collector.Collect(PickupBed.Tagged("platform"));
        collector.Collect(set);
        Assert.False(BikeController.crash);
        Assert.Equal("ignore", set.Tag);

        // It is the collector's own layer that is changed: the same tag does nothing on layer 0
        // and requests a crash on the motorcycle layer.
        collector.GameObject.Layer = 0;
        collector.Collect(PickupBed.Tagged("World"));
        Assert.False(BikeController.crash);
        collector.GameObject.Layer = GameLayers.Motorcycle;
        collector.Collect(PickupBed.Tagged("World"));
        Assert.True(BikeController.crash, "even in the tutorial");
    }

    [Fact]
    public void In_the_tutorial_stars_keep_the_run_and_the_label_but_not_the_star_counter()
    {
        // With level 1 saved each star is worth 1, so the label reads 2 after two stars.
        using var host = PickupBed.Open(LevelScenes.TutorialScene, () => SavedKeys.CurrentDisplayedLevel.Set(1));
        var race = GamePlayUIManager.instance!;
        int counted = GameStatistics.Collect_X_Coins;
        PickupBed.Collector.Collect(PickupBed.Star(1));
        PickupBed.Collector.Collect(PickupBed.Star(2, 501f));
        host.Frames(PickupBed.FramesFor(0.4f) + 2);
        Assert.Equal(counted, GameStatistics.Collect_X_Coins);
        // Stars 1 and 2 came in order, so the run is 2 long and 3 is expected next.
        Assert.Equal((2, 3), (race.StarRun().continousStarsCollected, race.nextStartNum));
        Assert.Equal(" 2", Hud.GetText(race.starText));
    }

    [Fact]
    public void After_the_crash_is_confirmed_a_star_is_hidden_and_moves_the_respawn_point_but_scores_nothing()
    {
        using var host = PickupBed.Open();
        var race = GamePlayUIManager.instance!;
        // Clearing isNotDead by hand puts the race in the state after a confirmed crash without
        // having to ride into one.
        race.isNotDead = false;
        int counted = GameStatistics.Collect_X_Coins;
        var star = PickupBed.Star(1);
        PickupBed.Collector.Collect(star);
        // Waits beyond the 0.4 s after which a star normally scores, so a late payment would show
        // up.
        host.Frames(PickupBed.FramesFor(0.5f));
        Assert.False(star.GameObject.ActiveSelf);
        Assert.Equal(star.Transform.Position, race.crashPoint);
        Assert.Equal((0, counted), (race.localStarCount, GameStatistics.Collect_X_Coins));
        // The expected number still moves on to 2, although the star paid nothing.
        Assert.Equal(2, race.nextStartNum);
    }

    /// <summary>
    /// In an unbroken run the theme changes at every second star. A number other than the expected
    /// one resets the run to 0 and does not count itself, but the next expected number becomes its
    /// own plus one: 2, 3, 4 resets at 2, has a run of 1 at 3 and of 2 at 4, which brings change 1,
    /// and then expects 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, "StarEffect ThemeChange:1 StarEffect ThemeChange:2", 5, 4)]
    [InlineData(new[] { 1, 3 }, "StarEffect ThemeReset StarEffect", 4, 0)]
    [InlineData(new[] { 2, 3, 4 }, "ThemeReset StarEffect StarEffect ThemeChange:1", 5, 2)]
    public void Star_runs_give_effects_and_theme_changes_in_order(int[] numbers, string expected, int next, int run)
    {
        using var host = PickupBed.Open();
        var race = GamePlayUIManager.instance!;
        var log = PickupBed.Listen();
        try
        {
            foreach (int n in numbers) PickupBed.Collector.Collect(PickupBed.Star(n, 500f + n));
        }
        finally { PickupEvents.Raised -= log.Add; }
        // The events beginning with "Star:" are left out, so the expected text holds just the
        // effects and theme changes in order.
        Assert.Equal(expected, string.Join(" ", log.Where(e => !e.StartsWith("Star:", StringComparison.Ordinal))));
        Assert.Equal((next, run), (race.nextStartNum, race.StarRun().continousStarsCollected));
    }

    [Fact]
    public void The_bike_collects_what_it_drives_through()
    {
        // Collect is not called here: the test covers the way from an overlap in the physics to
        // the collector.
        using var host = PickupBed.Open("level5");
        var chassis = BikeController.instance!.chassis!;
        // a coin and a star sitting where the chassis is: the next physics step finds them
        var coin = PickupBuilder.Coin(null, chassis.Position);
        var star = PickupBuilder.Star(null, chassis.Position + new Vector3(0f, 0.2f, 0f), 1);
        host.Frames(3);
        Assert.Equal("ignore", coin.Tag);
        Assert.Equal(1, GamePlayUIManager.coinsCollected);
        Assert.False(star.ActiveSelf);
    }

    [Fact]
    public void The_coin_tool_drops_a_coin_at_the_rear_wheel_on_each_press_of_c()
    {
        using var host = PickupBed.Open();
        var tool = new GameObject("tool").AddComponent<CoinsInstantiate>();
        host.Frame();
        // Colliders already in the level, inactive ones included, are remembered so that its own
        // coins are not taken for dropped ones.
        var before = GameObject.FindObjectsOfType<CapsuleCollider>(true).ToHashSet();
        for (int i = 0; i < 2; i++)
        {
            // One frame down and one frame up make a press, so holding the key cannot account for
            // the second coin.
            Input.SetKey(KeyCode.C, true);
            host.Frame();
            Input.SetKey(KeyCode.C, false);
            host.Frame();
        }
        Assert.Equal(2, tool.count);
        float wheelX = BikeController.instance!.rearWheel!.Position.X;
        // A coin the bike has just collected still counts: it keeps its name and stays alive
        // during its flight, and only its tag has changed.
        var dropped = GameObject.FindObjectsOfType<CapsuleCollider>(true).Where(c => c.GameObject.Name == "Coin" && c.GameObject.IsAlive && !before.Contains(c)).ToList();
        Assert.Equal(2, dropped.Count);
        // a standing bike may drive through its own drop at once; one still waiting lies at the wheel
        Assert.All(dropped.Where(c => c.CompareTag("Coin")), c => Assert.InRange(c.Transform.Position.X, wheelX - 0.5f, wheelX + 0.5f));
    }

    /// <summary>
    /// The coin and star models are drawn with back faces culled, dozens at a time: each must be a
    /// closed surface (every edge, with seams welded, shared by two triangles running it both ways)
    /// whose triangles face the way its normals point. The coin leaves out the surfaces buried in it
    /// (the disc's side wall inside the rim, the emblems' faces inside the disc): its open edges
    /// must all lie inside the disc or inside the rim's tube, where no camera can see through them.
    /// </summary>
    [Theory]
    [InlineData("Coin")]
    [InlineData("Star")]
    public void The_pickup_models_are_closed_and_face_outward(string kind)
    {
        // An empty scene is enough, as the builders need no race to make a model.
        using var host = new HeadlessHost(s => s.Register("models", _ => { }));
        host.LoadScene("models");
        var pickup = kind == "Coin" ? PickupBuilder.Coin(null, Vector3.Zero) : PickupBuilder.Star(null, Vector3.Zero, 1);
        // Single also demands that the whole pickup is one mesh; a second renderer would make the
        // test fail here.
        var mesh = pickup.GetComponentsInChildren<MeshRenderer>().Single().Mesh!;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.Triangles;
        // weld by position (seams repeat a position with another normal or uv)
        var ids = new Dictionary<(int, int, int), int>();
        // Positions are rounded to a ten-thousandth of a unit, and each new rounded position gets
        // the next number, so vertices that differ only in normal or uv share an id.
        int Id(int i) { var p = v[i] * 1e4f; var k = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z)); if (!ids.TryGetValue(k, out int id)) ids[k] = id = ids.Count; return id; }
        // Edges are counted by direction: (p, q) and (q, p) are separate keys, and on a closed
        // surface their counts are equal.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // The cross product points to the side from which the corners run counter-clockwise;
            // only the sign of its product with the summed normals matters, so neither needs
            // normalising.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // A triangle with almost no area has no usable direction, so it is skipped and its
            // edges are not counted either.
            if (face.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{kind}: triangle {t / 3} faces against its normals");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var e = (Id(p), Id(q));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        var positions = new Dictionary<int, Vector3>();
        for (int i = 0; i < v.Length; i++) positions.TryAdd(Id(i), v[i]);
        // the coin's solid parts, with a little margin: the disc (a 32-gon of radius 0.42, whose
        // sides come within 0.418 of the axis, |z| <= 0.05) and the band of the rim's six-sided tube
        // that spans its whole height (radius 0.41 to 0.47, |z| < 0.052)
        static bool Buried(Vector3 p)
        {
            // The radius is taken in the x-y plane because the coin's axis is z. The two ranges
            // overlap between 0.4101 and 0.4175, so an edge reaching from the disc into the rim
            // stays inside one or the other.
            float r = new Vector2(p.X, p.Y).Length();
            return (r < 0.4175f && MathF.Abs(p.Z) < 0.0501f) || (r > 0.4101f && r < 0.4699f && MathF.Abs(p.Z) < 0.0515f);
        }
        int open = 0;
        foreach (var ((p, q), count) in edges)
        {
            // An edge with no partner finds 0 in the other direction, so a hole fails this
            // comparison just as a doubled triangle does.
            if (count == edges.GetValueOrDefault((q, p))) continue;
            Vector3 a = positions[p], b = positions[q];
            // The midpoint is tested as well because two buried ends could lie in different solid
            // parts with the edge coming out between them. The star gets no such allowance.
            bool buried = kind == "Coin" && Buried(a) && Buried(b) && Buried((a + b) * 0.5f);
            Assert.True(buried, $"{kind}: the edge {p}-{q} ({a} to {b}) runs {count} times one way and {edges.GetValueOrDefault((q, p))} the other: a hole or a fold");
            open++;
        }
        // If the coin had no open edges, the hidden surfaces would be back in the mesh and drawn
        // for nothing.
        if (kind == "Coin") Assert.True(open > 0, "the coin's buried surfaces are left out");
    }
}
