using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The level-complete screen's entrance: the title starts high, the "next track" line appears, the
/// title slides back to its place while the background brightens, then the next-level button shows
/// and the race controller announces the completed level.
/// </summary>
public sealed class NextLevelScript : Behaviour
{
    public GameObject? levelCompleted;
    public GameObject? nextTrackText;
    public UiImage? backGround;
    public GameObject? nextLevelButton;
    public float yValue = 320f;
    public float actualYValue;
    public bool lerp;
    public Color toColor = Color.White;
    public float alphaValue;
    /// <summary>What the scene binds to the end of the entrance (the race's win alert).</summary>
    public Action? onEntranceEnded;

    protected override void Start()
    {
        lerp = false;
        alphaValue = 0f;
        yValue = 320f;
        toColor = new Color(1f, 1f, 1f, 1f);
        Hud.Show(nextTrackText, false);
        if (levelCompleted != null)
        {
            actualYValue = levelCompleted.Transform.LocalPosition.Y;
            PlaceTitle(yValue * Screen.Height / 1024f);
        }
        StartCoroutine(Entrance());
    }

    void PlaceTitle(float y)
    {
        if (levelCompleted == null) return;
        var p = levelCompleted.Transform.LocalPosition;
        levelCompleted.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    IEnumerator Entrance()
    {
        PlaceTitle(yValue * Screen.Height / 1024f);
        yield return new WaitForSeconds(1.5f);
        Hud.Show(nextTrackText, true);
        yield return new WaitForSeconds(0.5f);
        lerp = true;
        if (levelCompleted != null) Tween.MoveLocalY(levelCompleted.Transform, actualYValue, 0.5f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(1.1f);
        Hud.Show(nextLevelButton, true);
        GamePlayUIManager.instance?.LevelCompleted();
        MxBridge.LaunchAdInterstitial();
        onEntranceEnded?.Invoke();
    }

    protected override void FixedUpdate()
    {
        if (lerp && backGround != null) backGround.Color = Color.Lerp(backGround.Color, toColor, 0.08f);
    }
}
