/*
 * Checks how a material stores named colours, when a renderer gets its own copy, and when the
 * version number moves. Some names reach the same value as a property, such as "_Color" and Color,
 * so the tests write through one route and read through the other. The version test runs each kind
 * of change twice, expecting the first to move the number and the second to leave it, then checks
 * that the material and its clone show the same result.
 */
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Named_colours_exist_only_once_declared_and_the_tint_multiplies_the_drawn_colour()
    {
        var m = new Material("m", new Color(0.5f, 1f, 1f));
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_TintColor"));
        // Setting a colour does not declare it. The call is ignored without an exception, and
        // reading the name gives Color.Clear.
        m.SetColor("_TintColor", Color.Red); // undeclared: nothing changes
        Assert.False(m.HasProperty("_TintColor"));
        Assert.Equal(Color.Clear, m.GetColor("_TintColor"));
        Assert.Equal(m.Color, m.DrawColor);

        m.DefineColor("_TintColor", new Color(1f, 0.5f, 0f, 0.5f));
        // Multiplied channel by channel, alpha included: (0.5, 1, 1, 1) × (1, 0.5, 0, 0.5) = (0.5,
        // 0.5, 0, 0.5).
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), m.DrawColor);
        m.SetColor("_Color", Color.White);
        Assert.Equal(Color.White, m.Color);
        m.SetColor("_EmissionColor", Color.Blue);
        Assert.Equal(Color.Blue, m.Emission);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_and_leaves_the_shared_one_alone()
    {
        // The tint has to be declared here, or the SetColor below would have nothing to change on
        // the copy.
        var shared = new Material("shared", Color.Green).DefineColor("_TintColor", Color.White);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared; b.SharedMaterial = shared;

        // Reading Material makes the copy, so even a plain read parts this renderer from the
        // shared one. SharedMaterial does not do that.
        a.Material.SetColor("_TintColor", Color.Red);
        Assert.Equal(Color.White, shared.GetColor("_TintColor"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, a.GetDrawMaterial(0)!.GetColor("_TintColor"));
        Assert.Same(a.Material, a.Material); // copied once, then kept
    }

    /// <summary>
    /// Each name must have a case in Apply. A name without one would change nothing, and the test
    /// would fail because the version stayed put.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "Color", "SetColor _Color", "DefineColor _Color", "Emission", "SetColor _EmissionColor", "Texture", "SetTexture _MainTex",
        "DefineColor _TintColor", "TextureOffset", "TextureScale", "Transparent", "Unlit", "DoubleSided", "RenderQueue",
    };

    /// <summary>The drawer keeps what it built from a material until the version moves: every change of how it is drawn must move it, and reads must see the change whichever way it came in.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_moves_the_version_and_shows_in_what_is_drawn_and_writing_the_same_value_again_does_not(string change)
    {
        // Created outside Apply so that both calls assign the same instance; a new texture each
        // time would count as a second change.
        var picture = new Texture2D(1, 1, "p");
        var m = new Material("m", new Color(0.5f, 0.5f, 0.5f));
        // Each value must differ from what a new material holds, otherwise the first call would
        // not move the version either.
        void Apply()
        {
            switch (change)
            {
                case "Color": m.Color = Color.Red; break;
                case "SetColor _Color": m.SetColor("_Color", Color.Red); break;
                case "DefineColor _Color": m.DefineColor("_Color", Color.Red); break;
                case "Emission": m.Emission = Color.Blue; break;
                case "SetColor _EmissionColor": m.SetColor("_EmissionColor", Color.Blue); break;
                case "Texture": m.Texture = picture; break;
                case "SetTexture _MainTex": m.SetTexture("_MainTex", picture); break;
                case "DefineColor _TintColor": m.DefineColor("_TintColor", new Color(1f, 0f, 0f)); break;
                case "TextureOffset": m.TextureOffset = new Vector2(0.5f, 0f); break;
                case "TextureScale": m.TextureScale = new Vector2(2f, 2f); break;
                case "Transparent": m.Transparent = true; break;
                case "Unlit": m.Unlit = true; break;
                case "DoubleSided": m.DoubleSided = true; break;
                case "RenderQueue": m.RenderQueue = 3; break;
            }
        }
        int before = m.Version;
        Apply();
        int after = m.Version;
        // Versions are compared only for being different; the test does not rely on how far they
        // move.
        Assert.NotEqual(before, after);
        Apply();
        Assert.Equal(after, m.Version);

        // A red tint over 0.5 grey gives (0.5, 0, 0). Changes that do not touch the colour must
        // leave the grey as it was.
        var expected = change switch
        {
            "Color" or "SetColor _Color" or "DefineColor _Color" => Color.Red,
            "DefineColor _TintColor" => new Color(0.5f, 0f, 0f),
            _ => new Color(0.5f, 0.5f, 0.5f),
        };
        // The clone goes through the same checks, so a value that Clone failed to carry over would
        // show up here.
        foreach (var seen in new[] { m, m.Clone("copy") })
        {
            Assert.Equal(expected, seen.DrawColor);
            Assert.Equal(change.Contains("Emission") ? Color.Blue : Color.Black, seen.Emission);
            Assert.Same(change is "Texture" or "SetTexture _MainTex" ? picture : null, seen.Texture);
        }
    }
}
