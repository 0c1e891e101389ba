using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>A slider and its label kept across scene loads; a later copy removes itself.</summary>
public sealed class SliderTest : Behaviour
{
    public static SliderTest? instance;
    public Skarvel.Platform.UiSlider? _slider;
    public UiLabel? _text;

    protected override void Start()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
