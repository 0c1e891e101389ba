using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Small helpers the race code uses to show, hide and write the scene's HUD objects. A missing
/// object (scene data left empty) is skipped.
/// </summary>
public static class Hud
{
    public static void Show(GameObject? go, bool visible)
    {
        if (go != null && go.IsAlive) go.SetActive(visible);
    }

    public static bool IsShown(GameObject? go) => go != null && go.IsAlive && go.ActiveSelf;

    public static void SetText(GameObject? go, string text)
    {
        if (go == null || !go.IsAlive) return;
        (go.GetComponent<HudText>() ?? go.AddComponent<HudText>()).text = text;
    }

    public static string GetText(GameObject? go) => go?.GetComponent<HudText>()?.text ?? "";

    public static void SetPicture(GameObject? go, Texture2D? texture)
    {
        if (go == null || !go.IsAlive) return;
        (go.GetComponent<HudPicture>() ?? go.AddComponent<HudPicture>()).texture = texture;
    }

    public static Texture2D? GetPicture(GameObject? go) => go?.GetComponent<HudPicture>()?.texture;

    /// <summary>The first child of an object, or null.</summary>
    public static GameObject? FirstChild(GameObject? go) =>
        go != null && go.Transform.ChildCount > 0 ? go.Transform.GetChild(0).GameObject : null;
}
