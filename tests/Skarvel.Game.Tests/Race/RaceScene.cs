using Skarvel.Platform;

namespace Skarvel.Game.Tests.Race;

/// <summary>
/// A headless engine with the game's scenes plus test scenes built from the shipped level 1 under
/// other names ("Level12", "level5", …), so the controller's name-driven behaviour can be seen.
/// </summary>
static class RaceScene
{
    public static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    public static HeadlessHost Open(string scene, Action? beforeLoad = null, params string[] alsoFromLevel1)
    {
        GameSetup.ResetForTests();
        DataFolders.Packaged = Content;
        beforeLoad?.Invoke();
        var host = new HeadlessHost(s =>
        {
            GameSetup.RegisterAll(s);
            foreach (var name in alsoFromLevel1.Append(scene))
                if (!s.Exists(name)) s.Register(name, _ => LevelScenes.BuildFromFile(LevelLoader.PathOf(1)));
        });
        host.LoadScene(scene);
        return host;
    }

    public static GamePlayUIManager Race => GamePlayUIManager.instance!;
}
