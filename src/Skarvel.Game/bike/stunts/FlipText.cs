using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A pop-up text for a stunt's name: a copy of <see cref="flipTextPrefab"/> whose first child (a UI
/// element with a label) scales in to 1.5 times its size, then out to nothing, and is switched off.
/// </summary>
public sealed class FlipText : Behaviour
{
    public static FlipText? instance;

    /// <summary>Template of the pop-up: a node whose child 0 is a UI element with a label.</summary>
    public string? flipTextPrefab;
    /// <summary>The last copy made.</summary>
    public GameObject? flipTextObj;

    public const float ZoomSeconds = 0.5f;

    protected override void Start() => instance = this;

    /// <summary>Shows <paramref name="textName"/> as a pop-up.</summary>
    public void instantiateFlipText(string textName)
    {
        if (string.IsNullOrEmpty(flipTextPrefab)) { Debug.LogWarning("FlipText has no pop-up template"); return; }
        var copy = Templates.TryInstantiate(flipTextPrefab, Vector3.Zero, Quaternion.Identity);
        if (copy == null) return;
        flipTextObj = copy;
        if (copy.Transform.ChildCount == 0) { Debug.LogWarning("The pop-up template has no child to show"); return; }
        var target = copy.Transform.GetChild(0);
        var size = target.LocalScale;
        target.GameObject.SetActive(true);
        Hud.SetText(target.GameObject.GetComponent<UiLabel>() != null ? target.GameObject : Hud.FirstChild(target.GameObject) ?? target.GameObject, textName);
        target.LocalScale = Vector3.Zero;
        Tween.Scale(target, size * 1.5f, ZoomSeconds).SetEase(Ease.InSine).OnComplete(() => zoomOut(target.GameObject));
    }

    /// <summary>The pop-up's second half: it shrinks to nothing, then is switched off.</summary>
    public void zoomOut(GameObject target) =>
        Tween.Scale(target.Transform, Vector3.Zero, ZoomSeconds).SetEase(Ease.OutSine).OnComplete(() => disabledText(target));

    public void disabledText(GameObject target) => target.SetActive(false);
}
