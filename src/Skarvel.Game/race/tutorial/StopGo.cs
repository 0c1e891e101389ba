using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A track sign that turns to its "go" picture when its scene starts.</summary>
public sealed class StopGo : Behaviour
{
    public Renderer[] stopMaterials = [];
    public Texture2D? goTexture;

    protected override void Start()
    {
        foreach (var r in stopMaterials)
            if (r != null && r.IsAlive) r.Material.Texture = goTexture;
    }
}
