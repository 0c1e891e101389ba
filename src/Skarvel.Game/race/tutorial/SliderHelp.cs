using System.Collections;
using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A tuning slider for the bike's lean gain (input speed), kept across scene loads: after each
/// level scene loads it takes the level's value, and every frame the bike takes the slider's.
/// </summary>
public sealed class SliderHelp : Behaviour
{
    public static SliderHelp? instance;

    public Skarvel.Platform.UiSlider? slider;
    /// <summary>The label that shows the slider's value.</summary>
    public UiLabel? label;

    bool listening;
    float storedValue;

    /// <summary>The slider's value (kept here when there is no slider).</summary>
    public float sliderValue
    {
        get => slider != null && slider.IsAlive ? slider.Value : storedValue;
        set
        {
            storedValue = value;
            if (slider != null && slider.IsAlive) slider.Value = value;
        }
    }

    /// <summary>The text the label shows.</summary>
    public string text
    {
        get => label?.Text ?? "";
        set { if (label != null && label.IsAlive) label.Text = value; }
    }

    protected override void Start()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(Transform.Root.GameObject);
        Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) Engine.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        listening = false;
        if (instance == this) instance = null;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.Name.Contains("Level", StringComparison.OrdinalIgnoreCase) && IsActiveAndEnabled) StartCoroutine(TakeLevelValue());
    }

    IEnumerator TakeLevelValue()
    {
        yield return new WaitForSeconds(0.25f);
        if (SetsManager.instance is { } settings) sliderValue = settings.inputSpeed;
    }

    protected override void Update()
    {
        float v = sliderValue;
        text = v.ToString("0.##", CultureInfo.InvariantCulture);
        if (BikeController.instance is { } bike) bike.inputSpeed = v;
    }
}
