using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A marker for scene data: no fields and no behaviour.</summary>
public sealed class FlashLight : Behaviour
{
}
