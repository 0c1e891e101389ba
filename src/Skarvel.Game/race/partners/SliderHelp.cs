namespace Skarvel.Game;

/// <summary>The tutorial's lean-gain tuning slider (optional partner; built with the tutorial).</summary>
public sealed class SliderHelp
{
    public static SliderHelp? instance;
    public float sliderValue;
    public string text = "";
}
