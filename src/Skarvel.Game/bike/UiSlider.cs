using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A settings slider whose value is kept in the saved game under "accelVal": the first run stores
/// the slider's own value, later runs restore it. Nothing else in the game reads the value.
/// </summary>
public sealed class UiSlider : Behaviour
{
    public static float sliderValue;
    /// <summary>The slider control on the same object.</summary>
    public Skarvel.Platform.UiSlider? _slider;
    public bool isStartCalled;

    protected override void Awake()
    {
        _slider = GetComponent<Skarvel.Platform.UiSlider>();
        if (_slider == null)
        {
            Debug.LogWarning($"UiSlider on '{Name}' has no slider control; the stored value is kept as it is");
            sliderValue = SavedKeys.AccelVal.Get();
            return;
        }
        if (SavedKeys.Flag.Get() == 0f)
        {
            sliderValue = _slider.Value;
            SavedKeys.AccelVal.Set(sliderValue);
            SavedKeys.Flag.Set(1f);
        }
        _slider.Value = SavedKeys.AccelVal.Get();
        sliderValue = _slider.Value;
    }

    protected override void Start() => isStartCalled = true;

    protected override void Update()
    {
        if (_slider != null && sliderValue != _slider.Value) sliderValue = _slider.Value;
    }

    protected override void OnDisable()
    {
        if (isStartCalled)
        {
            isStartCalled = false;
            SavedKeys.AccelVal.Set(sliderValue);
        }
        else sliderValue = SavedKeys.AccelVal.Get();
    }
}
