using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Small helpers the race code uses to show, hide and write the scene's HUD objects through the UI
/// toolkit (a label's text, an image's picture). A missing object (scene data left empty) is skipped.
/// </summary>
public static class Hud
{
    public static void Show(GameObject? go, bool visible)
    {
        if (go != null && go.IsAlive) go.SetActive(visible);
    }

    public static bool IsShown(GameObject? go) => go != null && go.IsAlive && go.ActiveSelf;

    /// <summary>Writes the text of the object's label (adding a label when it has none).</summary>
    public static void SetText(GameObject? go, string text)
    {
        if (go == null || !go.IsAlive) return;
        (go.GetComponent<UiLabel>() ?? go.AddComponent<UiLabel>()).Text = text;
    }

    public static string GetText(GameObject? go) => go?.GetComponent<UiLabel>()?.Text ?? "";

    /// <summary>Sets the picture of the object's image (adding an image when it has none).</summary>
    public static void SetPicture(GameObject? go, Texture2D? texture)
    {
        if (go == null || !go.IsAlive) return;
        (go.GetComponent<UiImage>() ?? go.AddComponent<UiImage>()).Texture = texture;
    }

    public static Texture2D? GetPicture(GameObject? go) => go?.GetComponent<UiImage>()?.Texture;

    /// <summary>The first child of an object, or null.</summary>
    public static GameObject? FirstChild(GameObject? go) =>
        go != null && go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject : null;
}
