/*
 * Opens a damaged save file and follows the on-screen notice about it through two scene loads
 * until the Return key dismisses it. The damaged store is put in place after the reset and before
 * the host loads a scene.
 */
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Services;

[Collection("Game")]
public sealed class SavedGameNoticeTests
{
    [Fact]
    public void A_saved_game_that_could_not_be_read_is_told_on_screen_once_across_scene_loads()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            // JSON cut off in the middle, so opening the store reports a problem.
            File.WriteAllText(path, "{\"version\":1,\"values\":{");
            GameSetup.ResetForTests();
            DataFolders.Packaged = Race.RaceScene.Content;
            Prefs.Store = KeyValueStore.Open(path);
            Assert.NotNull(Prefs.Store.Problem);
            using var host = new HeadlessHost(GameSetup.RegisterAll);
            host.LoadScene("level1");
            host.Frame();
            var notice = GameObject.FindObjectOfType<SavedGameNotice>();
            Assert.NotNull(notice);
            Assert.Contains("could not be read", notice.label!.Text);
            Assert.Contains("prefs.json.damaged-", notice.label.Text);

            host.LoadScene("level2");
            host.Frame();
            Assert.Single(GameObject.FindObjectsOfType<SavedGameNotice>()); // kept across the load, not shown twice
            // The key is down for one frame and up for the next, giving the game a full press to
            // see before the notice is looked for.
            Input.SetKey(KeyCode.Return, true);
            host.Frame();
            Input.SetKey(KeyCode.Return, false);
            host.Frame();
            Assert.Empty(GameObject.FindObjectsOfType<SavedGameNotice>());
        }
        finally { dir.Delete(true); GameSetup.ResetForTests(); }
    }
}
