using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Puts the two progress bars under the race HUD's top row: the player's (a bike-coloured marker)
/// and the opponent's (a marker showing the opponent's picture), and gives <see cref="TrackTarget"/>
/// the level's length, finish x less start x.
/// </summary>
public static class TrackTargetBuilder
{
    public const float BarWidth = 420f, BarHeight = 6f, MarkerSize = 26f;

    public static TrackTarget Build(GamePlayUIManager race, LevelFile level, int levelNumber)
    {
        var hud = race.gameplayInterface?.Transform ?? race.Transform;
        var holder = UiBuilder.Rect(hud, "TrackTarget", UiAnchor.Top, new Vector2(0f, -96f), new Vector2(BarWidth, 48f));
        var target = holder.GameObject.AddComponent<TrackTarget>();

        target.playerPathLength = Bar(holder.Transform, "playerPathLength", 0f, new Color(0.15f, 0.55f, 1f, 0.55f));
        target.opponentPathLength = Bar(holder.Transform, "opponentPathLength", -22f, new Color(1f, 0.35f, 0.25f, 0.55f));
        target.playerPathIndicator = Marker(target.playerPathLength, "playerPathIndicator", new Color(0.2f, 0.6f, 1f), out var own);
        own.GameObject.SetActive(false); // the player's marker says "YOU" instead of a picture
        UiBuilder.Label(target.playerPathIndicator.Transform, "You", "YOU", UiAnchor.Center, Vector2.Zero, new Vector2(MarkerSize, MarkerSize), 10f, Color.White, bold: true).RaycastTarget = false;
        target.opponentPathIndicator = Marker(target.opponentPathLength, "opponentPathIndicator", new Color(1f, 0.4f, 0.3f), out var face);
        target.opponentTrackerImage = face;

        float start = level.Start is { Length: 2 } s ? s[0] : 0f;
        // a level without a finish in its file gets the default one the race puts near its end
        float finish = (level.Finish ?? FinishLine.DefaultFinish(level)).X;
        target.startX = start;
        target.lenghts = new float[Math.Max(levelNumber, 1)];
        if (levelNumber >= 1) target.lenghts[levelNumber - 1] = MathF.Abs(finish - start);
        return target;
    }

    static RectTransform Bar(Transform parent, string name, float y, Color color)
    {
        var bar = UiBuilder.Panel(parent, name, UiAnchor.Top, new Vector2(0f, y - MarkerSize / 2f + BarHeight / 2f), new Vector2(BarWidth, BarHeight), color, BarHeight / 2f);
        bar.RaycastTarget = false;
        return bar.RectTransform;
    }

    /// <summary>A round marker riding on a bar's left end: a white ring, a coloured face, and an inner picture.</summary>
    static RectTransform Marker(RectTransform bar, string name, Color color, out UiImage face)
    {
        var ring = UiBuilder.Image(bar.Transform, name, UiTextures.Circle(), UiAnchor.Left, Vector2.Zero, new Vector2(MarkerSize, MarkerSize), Color.White);
        ring.RaycastTarget = false;
        var inner = UiBuilder.Image(ring.Transform, "Face", UiTextures.Circle(), UiAnchor.Center, Vector2.Zero, new Vector2(MarkerSize - 4f, MarkerSize - 4f), color);
        inner.RaycastTarget = false;
        face = UiBuilder.Image(inner.Transform, "Picture", null, UiAnchor.Center, Vector2.Zero, new Vector2(MarkerSize - 8f, MarkerSize - 8f), Color.White);
        face.RaycastTarget = false;
        face.CornerRadius = (MarkerSize - 8f) / 2f;
        return ring.RectTransform;
    }
}
