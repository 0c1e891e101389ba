/*
 * Checks how a bike's JSON becomes a design, from a single text through a folder of files to
 * templates that can be instantiated. The parsing cases start from one small valid document and
 * change one fragment of it, so an error can be tied to that change. The shipped files are loaded
 * for real, while damaged ones are written to a temporary folder that is deleted afterwards.
 */
using System.Text;
using Skarvel.Game;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Bike;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because a test replaces the static LevelBuilder.BikeTemplates for a moment.
/// </summary>
[Collection("Game")]
public class BikeDesignLoaderTests
{
    /// <summary>
    /// The fragments in the bad-value rows must match this text exactly, spaces included. A
    /// fragment that is not found leaves the document valid, and the test then fails for want of an
    /// error.
    /// </summary>
    const string Good = """
    {
      "format": 1, "template": "T", "order": 1,
      "chassis": { "mass": 40, "size": [1.5, 0.45, 0.5], "centerOfMass": [0, -0.2] },
      "wheels": { "radius": 0.42, "mass": 3, "friction": 1.4, "rear": [-0.78, -0.5], "front": [0.82, -0.5] },
      "forks": { "mass": 1 }
    }
    """;

    static List<LevelError> Errors(string json)
    {
        var errors = new List<LevelError>();
        BikeDesignLoader.Parse(Encoding.UTF8.GetBytes(json), "bike.json", errors);
        return errors;
    }

    [Fact]
    public void The_shipped_bikes_load_in_order_with_the_tutorial_bike_last_and_each_builds_a_template()
    {
        GameSetup.ResetForTests();
        var designs = BikeDesignLoader.LoadFolder(BikeDesignLoader.BikesFolder);
        Assert.True(designs.Count >= 3);
        Assert.Equal("trail", designs[^1].Look.Style);
        // The counts agree only if no two designs share a style.
        Assert.Equal(designs.Count, designs.Select(s => s.Look.Style).Distinct().Count()); // a look of their own

        using var host = new HeadlessHost(s => s.Register("empty", _ => { }));
        host.LoadScene("empty");
        var before = LevelBuilder.BikeTemplates;
        var names = BikeTemplates.RegisterAll(designs);
        Assert.Equal(names, LevelBuilder.BikeTemplates);
        // Put back before the loop, so a bike that fails a check below does not leave the changed
        // list to other tests. The loop needs only the names.
        LevelBuilder.BikeTemplates = before;
        foreach (var name in names)
        {
            var bike = Templates.Instantiate(name).GetComponent<BikeController>()!;
            Assert.NotNull(bike.body);
            foreach (var wheel in new[] { bike.rearWheel!, bike.frontWheel! })
            {
                Assert.NotNull(wheel.GameObject.GetComponent<SphereCollider>());
                Assert.NotNull(wheel.GameObject.GetComponent<Rigidbody>());
                Assert.NotNull(wheel.GameObject.GetComponent<Joint>());
            }
            Assert.NotNull(bike.rearFork!.GameObject.GetComponent<Rigidbody>());
            Assert.NotNull(bike.frontFork!.GameObject.GetComponent<Rigidbody>());
            Assert.NotNull(bike.character);
            Assert.NotNull(bike.dirt);
            Assert.NotNull(bike.particleSystem);
            Assert.NotNull(bike.cloudPs);
        }
    }

    [Fact]
    public void A_good_file_parses_and_defaults_fill_the_rest()
    {
        // Good has neither a gains nor a look section, so the speed of 60 and the style "sport"
        // can come only from the defaults.
        Assert.Empty(Errors(Good));
        var design = BikeDesignLoader.Parse(Encoding.UTF8.GetBytes(Good), "bike.json", new List<LevelError>())!;
        Assert.Equal(60f, design.Gains.Speed);
        Assert.Equal("sport", design.Look.Style);
    }

    /// <summary>
    /// Each row swaps one fragment of Good for a bad one. The front wheel's row puts it at -0.5,
    /// which is 0.28 ahead of the rear at -0.78 and still refused, so being merely in front is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("\"mass\": 40", "\"mass\": -1", "$.chassis.mass", "must be from")]
    [InlineData("\"size\": [1.5, 0.45, 0.5]", "\"size\": [1.5, 0.45]", "$.chassis.size", "3 numbers")]
    [InlineData("\"front\": [0.82, -0.5]", "\"front\": [-0.5, -0.5]", "$.wheels.front", "ahead of the rear")]
    [InlineData("\"forks\": { \"mass\": 1 }", "\"forks\": { \"mass\": 1, \"stiff\": 2 }", "", "unknown field 'stiff'")]
    [InlineData("\"order\": 1,", "\"order\": 1, \"look\": { \"frame\": \"red\" },", "$.look.frame", "#rrggbb")]
    [InlineData("\"format\": 1, \"template\": \"T\",", "\"format\": 1,", "", "missing required field")]
    [InlineData("\"radius\": 0.42", "\"radius\": \"big\"", "$.wheels.radius", "")]
    public void A_bad_value_is_reported_with_its_place_and_what_is_wrong(string from, string to, string path, string message)
    {
        var errors = Errors(Good.Replace(from, to, StringComparison.Ordinal));
        // Exactly one error: a single bad value must not set off further reports.
        var error = Assert.Single(errors);
        // The place is compared only for rows that name one; the unknown and the missing field are
        // judged by their message.
        if (path.Length > 0) Assert.Equal(path, error.Path);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.True(error.Line > 0);
        Assert.StartsWith("bike.json:", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_or_missing_files_are_errors_not_crashes_and_a_folder_skips_them()
    {
        // Of the four files only one design may come back: b is cut off inside its object, c is
        // not text, and d repeats the template of a. Both good files say "T", so the test does not
        // tell which of them was kept.
        var dir = Directory.CreateTempSubdirectory("bikes");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), "{ \"format\": 1, ");
            // The byte 0xff cannot occur in UTF-8, so this file fails as text and not just as
            // JSON.
            File.WriteAllBytes(Path.Combine(dir.FullName, "c.json"), [0xff, 0xfe, 0x00]);
            File.WriteAllText(Path.Combine(dir.FullName, "d.json"), Good); // the same template again
            Assert.Null(BikeDesignLoader.TryLoad(Path.Combine(dir.FullName, "nothing.json"), out var missing));
            Assert.Equal("file not found", Assert.Single(missing).Message);
            Assert.Null(BikeDesignLoader.TryLoad(Path.Combine(dir.FullName, "b.json"), out var cut));
            Assert.NotEmpty(cut);
            var loaded = BikeDesignLoader.LoadFolder(dir.FullName);
            Assert.Equal("T", Assert.Single(loaded).Template);
        }
        finally { dir.Delete(true); }
    }
}
