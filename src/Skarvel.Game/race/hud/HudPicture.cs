using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The picture a HUD element shows; the UI image on the same object draws it.</summary>
public sealed class HudPicture : Component
{
    public Texture2D? texture;
}
