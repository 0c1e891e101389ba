namespace Skarvel.Platform;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyRequested;
    internal bool destroyed;

    /// <summary>True once the object has been destroyed (at the end of the frame it was asked in).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True when the object is alive: not destroyed and no destroy pending.</summary>
    public bool IsAlive => !destroyed && !destroyRequested;

    public abstract string Name { get; set; }

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        Engine.Current.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the disable and destroy calls now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        Engine.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Engine.Current.Scenes.KeepAcrossLoads(go);

    /// <summary>True when the reference is null or the object is destroyed: the engine's notion of "gone".</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.destroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
