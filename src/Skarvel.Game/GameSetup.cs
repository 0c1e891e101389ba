using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Registers every scene of the game with a scene manager, in build-index order.</summary>
public static class GameSetup
{
    /// <summary>The scene the program opens when no other is asked for.</summary>
    public const string DefaultScene = SandboxScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        SandboxScene.Register(scenes);
    }
}
