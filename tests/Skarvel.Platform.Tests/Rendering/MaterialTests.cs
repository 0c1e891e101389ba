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
        m.SetColor("_TintColor", Color.Red); // undeclared: nothing changes
        Assert.False(m.HasProperty("_TintColor"));
        Assert.Equal(Color.Clear, m.GetColor("_TintColor"));
        Assert.Equal(m.Color, m.DrawColor);

        m.DefineColor("_TintColor", new Color(1f, 0.5f, 0f, 0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), m.DrawColor);
        m.SetColor("_Color", Color.White);
        Assert.Equal(Color.White, m.Color);
        m.SetColor("_EmissionColor", Color.Blue);
        Assert.Equal(Color.Blue, m.Emission);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("shared", Color.Green).DefineColor("_TintColor", Color.White);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared; b.SharedMaterial = shared;

        a.Material.SetColor("_TintColor", Color.Red);
        Assert.Equal(Color.White, shared.GetColor("_TintColor"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, a.GetDrawMaterial(0)!.GetColor("_TintColor"));
        Assert.Same(a.Material, a.Material); // copied once, then kept
    }
}
