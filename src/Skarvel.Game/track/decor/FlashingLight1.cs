namespace Skarvel.Game;

/// <summary>A light that flashes in about one physics step of ten; switched on when the component is disabled.</summary>
public sealed class FlashingLight1 : FlashingLight
{
    protected override float OnShare => 0.1f;

    protected override void OnDisable()
    {
        if (flashingLight != null) flashingLight.Enabled = true;
    }
}
