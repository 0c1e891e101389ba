using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The text a HUD element shows; the UI label on the same object draws it.</summary>
public sealed class HudText : Component
{
    public string text = "";
}
