using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The card that names the level while the intro camera sweeps over it ("Level 1" over "Morning
/// Ride", or "Tutorial"): shown when the race scene starts, faded out once the sweep has handed over
/// to the race camera.
/// </summary>
public sealed class LevelNameCard : Behaviour
{
    public GameObject? card;
    public GameObject? numberLabel, titleLabel;
    public CanvasGroup? group;
    /// <summary>Seconds of game time the fade takes.</summary>
    public const float FadeSeconds = 0.6f;

    GamePlayUIManager? race;
    bool hooked;

    protected override void Start()
    {
        race = GetComponent<GamePlayUIManager>();
        if (race == null || card == null) return;
        bool help = race.isHelpScene;
        Hud.SetText(numberLabel, help ? "Tutorial" : "Level " + GamePlayUIManager.selectedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string title = help ? "Learn to ride" : race.levelTitle.Trim();
        Hud.SetText(titleLabel, title);
        Hud.Show(titleLabel, title.Length > 0);
        if (group != null) group.Alpha = 1f;
        Hud.Show(card, true);
        StartGameCamera.OnDisplayComp += SweepEnded;
        hooked = true;
    }

    void SweepEnded()
    {
        if (IsActiveAndEnabled) StartCoroutine(FadeOut());
        else Hud.Show(card, false);
    }

    IEnumerator FadeOut()
    {
        for (float t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            if (group != null) group.Alpha = 1f - t / FadeSeconds;
            yield return null;
        }
        Hud.Show(card, false);
    }

    protected override void OnDestroy()
    {
        if (hooked) StartGameCamera.OnDisplayComp -= SweepEnded;
    }

    /// <summary>Builds the card on the race canvas, a band across the upper middle of the screen.</summary>
    public static LevelNameCard Build(GamePlayUIManager race, Transform root, Color accent)
    {
        var view = race.GameObject.AddComponent<LevelNameCard>();
        var card = UiBuilder.Panel(root, "levelNameCard", UiAnchor.Center, new Vector2(0, 150), new Vector2(560, 120), new Color(0.05f, 0.06f, 0.1f, 0.75f), 20f);
        card.RaycastTarget = false;
        view.group = card.GameObject.AddComponent<CanvasGroup>();
        view.group.BlocksRaycasts = false;
        var number = UiBuilder.Label(card.Transform, "levelNumber", "", UiAnchor.Top, new Vector2(0, -10), new Vector2(520, 54), 44f, accent, bold: true);
        number.RaycastTarget = false;
        number.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        var title = UiBuilder.Label(card.Transform, "levelTitle", "", UiAnchor.Bottom, new Vector2(0, 12), new Vector2(520, 44), 30f, Color.White);
        title.RaycastTarget = false;
        view.card = card.GameObject;
        view.numberLabel = number.GameObject;
        view.titleLabel = title.GameObject;
        card.GameObject.SetActive(false);
        return view;
    }
}
