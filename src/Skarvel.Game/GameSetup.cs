using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Registers the game's scenes and templates with an engine; the hosts and the verbs call it.</summary>
public static class GameSetup
{
    /// <summary>Registers every game scene and template.</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        LevelScenes.Register(scenes);
    }

    /// <summary>Clears process-wide state between tests: the store, static race state and caches.</summary>
    public static void ResetForTests()
    {
        Prefs.Store = KeyValueStore.InMemory();
        SetsManager.instance = null;
    }
}
