using System.Collections;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

public enum UiScaleMode { MatchWidth = 0, MatchHeight = 1, Stretch = 2, matchWidthHeight = 3 }

/// <summary>A marker: an element that keeps a square aspect inside a stretched <see cref="RzcanvasScaler"/> layout.</summary>
public sealed class RectangelUI : Component
{
}

/// <summary>
/// Scales the direct children of a canvas from <see cref="referenceResolution"/> to the screen
/// when created: positions by the width and height ratios, scales by one of them (or both apart).
/// With <see cref="UiScaleMode.matchWidthHeight"/> the elements marked <see cref="RectangelUI"/>
/// are made square again one frame later.
/// </summary>
public sealed class RzcanvasScaler : Behaviour
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public UiScaleMode UI_SCALE_MODE = UiScaleMode.MatchWidth;
    public float wmult, hmult, scaleWidthMul, scaleHeightMul;
    public Vector2 sizeDelta;

    protected override void Awake()
    {
        wmult = Screen.Width / Math.Max(1f, referenceResolution.X);
        hmult = Screen.Height / Math.Max(1f, referenceResolution.Y);
        scaleWidthMul = wmult;
        scaleHeightMul = hmult;
        if (UI_SCALE_MODE == UiScaleMode.MatchHeight) scaleWidthMul = scaleHeightMul = hmult;
        else if (UI_SCALE_MODE == UiScaleMode.MatchWidth) scaleWidthMul = scaleHeightMul = wmult;

        var marked = new List<Transform>();
        foreach (var child in Transform.Children.ToArray())
        {
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect != null) sizeDelta = rect.Size * new Vector2(child.LocalScale.X, child.LocalScale.Y);
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(p.X * wmult, p.Y * hmult, p.Z);
            var s = child.LocalScale;
            child.LocalScale = new Vector3(s.X * scaleWidthMul, s.Y * scaleHeightMul, s.Z);
            if (UI_SCALE_MODE == UiScaleMode.matchWidthHeight) Collect(child, marked);
        }
        if (marked.Count > 0) StartCoroutine(Square(marked));
    }

    static void Collect(Transform node, List<Transform> marked)
    {
        foreach (var c in node.Children)
        {
            if (c.GameObject.GetComponent<RectangelUI>() != null && c.Parent != null) marked.Add(c);
            Collect(c, marked);
        }
    }

    IEnumerator Square(List<Transform> marked)
    {
        yield return null;
        foreach (var element in marked)
        {
            if (!element.GameObject.IsAlive || element.Parent is not { } parent) continue;
            element.SetParent(Transform, true);
            var s = element.LocalScale;
            element.LocalScale = new Vector3(s.X, s.X, s.Z);
            element.SetParent(parent, true);
        }
    }
}
