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
            // a level's name beyond 3 ("level5", "Level12") rides level 1 here although the game ships that level:
            // registered first, it is kept
            var names = alsoFromLevel1.Append(scene).ToList();
            foreach (var name in names.Where(n => System.Text.RegularExpressions.Regex.IsMatch(n, "^[Ll]evel([4-9]|[1-9][0-9]+)$")))
                if (!s.Exists(name)) s.Register(name, _ => LevelScenes.BuildFromFile(LevelLoader.PathOf(1)));
            GameSetup.RegisterAll(s);
            foreach (var name in names)
                if (!s.Exists(name)) s.Register(name, _ => LevelScenes.BuildFromFile(LevelLoader.PathOf(1)));
        });
        host.LoadScene(scene);
        return host;
    }

    public static GamePlayUIManager Race => GamePlayUIManager.instance!;
}
