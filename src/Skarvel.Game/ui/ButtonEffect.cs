using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

public enum EffectType { zoomOut = 0, zoomIn = 1, moveDown = 2, moveUp = 3, none = 4 }

/// <summary>
/// Press feedback for any on-screen button: it shrinks (or grows, or drops, or rises by
/// <see cref="moveValue"/>) in 0.08 s when pressed and springs back when released, dragged off
/// or clicked; its drop shadow goes while it is down. The tweens run in real time, so a button on
/// the pause panel (time scale 0.000001) springs back like any other.
/// </summary>
public sealed class ButtonEffect : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler
{
    public const float PressSeconds = 0.08f;

    public EffectType effectType = EffectType.zoomOut;
    public float moveValue = 5f;
    public Vector3 actualScale, actualPos;
    public bool isButtonClicked;
    public bool isShadowEffectPresent;
    public UiShadow? _shadow;
    bool started;

    protected override void Start() => TakeRest();

    void TakeRest()
    {
        if (started) return;
        started = true;
        actualScale = Transform.LocalScale;
        actualPos = Transform.LocalPosition;
        if (effectType == EffectType.moveDown) moveValue = -moveValue;
        _shadow = GetComponent<UiShadow>();
        isShadowEffectPresent = _shadow != null;
    }

    public void OnPointerDown(PointerEventData data) { isButtonClicked = true; Press(); }
    public void OnPointerUp(PointerEventData data) { isButtonClicked = false; Release(); }
    public void OnPointerClick(PointerEventData data) => Release();
    public void OnPointerExit(PointerEventData data) => Release();
    public void OnBeginDrag(PointerEventData data) => Press();
    public void OnPointerEnter(PointerEventData data) { if (isButtonClicked) Press(); }

    public void Press()
    {
        TakeRest();
        Tween.Cancel(Transform);
        switch (effectType)
        {
            case EffectType.zoomOut: Tween.Scale(Transform, actualScale * 0.9f, PressSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale(); break;
            case EffectType.zoomIn: Tween.Scale(Transform, actualScale * 1.2f, PressSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale(); break;
            case EffectType.moveDown:
            case EffectType.moveUp:
                Tween.MoveLocal(Transform, actualPos + new Vector3(0f, moveValue, 0f), PressSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale();
                break;
            default: return;
        }
        if (_shadow != null) _shadow.Enabled = false;
    }

    public void Release()
    {
        TakeRest();
        Tween.Cancel(Transform);
        switch (effectType)
        {
            case EffectType.zoomOut:
            case EffectType.zoomIn: Tween.Scale(Transform, actualScale, PressSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale(); break;
            case EffectType.moveDown:
            case EffectType.moveUp: Tween.MoveLocal(Transform, actualPos, PressSeconds).SetEase(Ease.Linear).SetIgnoreTimeScale(); break;
            default: return;
        }
        if (_shadow != null) _shadow.Enabled = true;
    }

    /// <summary>Gives every button and hold button of the scene the press squash (those that have none yet).</summary>
    public static void AddToAllButtons()
    {
        foreach (var b in GameObject.FindObjectsOfType<UiButton>(true)) AddTo(b.GameObject);
        foreach (var h in GameObject.FindObjectsOfType<HoldButton>(true)) AddTo(h.GameObject);
    }

    /// <summary>Gives a button the press squash (once).</summary>
    public static ButtonEffect AddTo(GameObject button, EffectType type = EffectType.zoomOut)
    {
        var e = button.GetComponent<ButtonEffect>() ?? button.AddComponent<ButtonEffect>();
        e.effectType = type;
        return e;
    }
}
