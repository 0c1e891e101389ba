using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A flickering light: off at the start, then on in about nine physics steps of ten.</summary>
public class FlashingLight : Behaviour
{
    public Light? flashingLight;
    /// <summary>The light is on when a uniform draw in [0, 1] is at most this.</summary>
    protected virtual float OnShare => 0.9f;

    protected override void Start()
    {
        flashingLight ??= GetComponent<Light>();
        if (flashingLight != null) flashingLight.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (flashingLight != null) flashingLight.Enabled = Rng.Value <= OnShare;
    }
}
