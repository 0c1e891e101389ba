using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>An object kept alive across scene loads; a second one, brought by a later scene, removes itself.</summary>
public sealed class LiveObject : Behaviour
{
    public static LiveObject? instance;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
