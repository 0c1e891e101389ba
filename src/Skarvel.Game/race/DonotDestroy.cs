using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Keeps its object across scene loads once its scene has started.</summary>
public sealed class DonotDestroy : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
}
