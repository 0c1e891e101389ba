using System.Collections;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Blinks the outline of its label (or its drop shadow): on for half a second of game time, off for half, forever.</summary>
public sealed class OutlineEffect : Behaviour
{
    public UiLabel? outline;
    UiShadow? shadow;
    Color? outlineColor;

    /// <summary>Whether the outline shows now.</summary>
    public bool OutlineShown => outline != null ? outline.OutlineColor != null : shadow?.Enabled == true;

    protected override void Start() => StartCoroutine(Blink());

    IEnumerator Blink()
    {
        outline ??= GetComponent<UiLabel>();
        shadow = GetComponent<UiShadow>();
        outlineColor = outline?.OutlineColor ?? new Color(1f, 1f, 1f);
        for (int count = 0; ; count++)
        {
            bool on = count % 2 == 0;
            if (outline != null) outline.OutlineColor = on ? outlineColor : null;
            else if (shadow != null) shadow.Enabled = on;
            yield return new WaitForSeconds(0.5f);
        }
    }
}
