using System.Collections;
using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Switches a race scene's colour theme: sky colour, backdrop tint, ramp texture and environment
/// effect. The race starts in theme 0; a star run moves it to the next theme with a half-second
/// colour blend, a burst and a theme sound; a broken run snaps it back to theme 0.
/// </summary>
public sealed class ThemeManager : Behaviour
{
    public static ThemeManager? instance;

    /// <summary>Seconds of scaled time the colours blend, and the star flash and the burst show.</summary>
    public const float BlendSeconds = 0.5f;

    public ThemeProperties? themePrefab;
    public Camera? mainCamera;
    /// <summary>The backdrop plane; its material's "_TintColor" is themed when it has one.</summary>
    public Renderer? planeRenderer;
    public Renderer[] rampRenderers = [];
    /// <summary>One environment effect per theme; only the current one is shown.</summary>
    public GameObject?[] envParticles = [];
    /// <summary>Flash shown for 0.5 s on a star.</summary>
    public ParticleSystem? starParticle;
    /// <summary>Burst shown for 0.5 s on a theme change.</summary>
    public GameObject? themeChangeParticle;
    public int themeNumber;
    public Color currentBgColor, currentPlaneColor;

    public int ThemeNumber { get => themeNumber; set => themeNumber = value; }

    Coroutine? hideBurst;

    protected override void Awake()
    {
        instance = this;
        if (starParticle != null) starParticle.GameObject.SetActive(false);
        Hud.Show(themeChangeParticle, false);
        ChangeThemeToNormal();
        if (planeRenderer != null)
        {
            // the backdrop hangs in front of the race camera: the intro camera, which leaves out this
            // layer, would see its quads' ends from afar. The far and near ranges that follow the
            // main one's tint hang from the same camera and are left out with it
            planeRenderer.GameObject.Layer = GameLayers.New;
            if (planeRenderer.Transform.Parent is { } holder)
                foreach (var child in holder.Children)
                    if (child.GameObject.GetComponent<BackdropLayer>() is { } layer && layer.themed == planeRenderer)
                        child.GameObject.Layer = GameLayers.New;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    int Count => themePrefab?.Count ?? 0;

    /// <summary>Back to theme 0 at once.</summary>
    public void ChangeThemeToNormal()
    {
        Debug.Log("ResetTheme");
        themeNumber = 0;
        PickupEvents.Raise("ThemeReset");
        // a blend still running would paint over the reset
        if (IsAlive) Tween.Cancel(GameObject);
        if (Count == 0) return;
        var table = themePrefab!;
        currentBgColor = table.cameraBgColors[0];
        currentPlaneColor = At(table.planeColors, 0, Color.White);
        if (mainCamera != null) mainCamera.BackgroundColor = table.cameraBgColors[0];
        UpdatePlaneColor(currentPlaneColor);
        SetRampTexture(0);
        ShowEnvironment(0);
    }

    /// <summary>The next theme: a burst, and while themes are left a colour blend, new ramps and effect, and the theme sound.</summary>
    public void ChangeTheme()
    {
        Debug.Log("Theme ");
        themeNumber++;
        PickupEvents.Raise("ThemeChange:" + themeNumber.ToString(CultureInfo.InvariantCulture));
        if (themeChangeParticle != null)
        {
            themeChangeParticle.SetActive(true);
            foreach (var ps in themeChangeParticle.GetComponentsInChildren<ParticleSystem>()) ps.Emit(40);
            StopCoroutine(hideBurst);
            hideBurst = StartCoroutine(HideAfter(themeChangeParticle, BlendSeconds));
        }
        if (themeNumber >= Count) return;
        var table = themePrefab!;
        var bg = table.cameraBgColors[themeNumber];
        var plane = At(table.planeColors, themeNumber, currentPlaneColor);
        // blended through an even-looking colour space, so the way between two themes never dips through grey
        Color bgFrom = currentBgColor, planeFrom = currentPlaneColor;
        Tween.Value(0f, 1f, BlendSeconds, t => UpdateColor(ColorBlend.Perceptual(bgFrom, bg, t)), GameObject).SetEase(Ease.InCubic);
        Tween.Value(0f, 1f, BlendSeconds, t => UpdatePlaneColor(ColorBlend.Perceptual(planeFrom, plane, t)), GameObject).SetEase(Ease.InCubic);
        currentBgColor = bg;
        currentPlaneColor = plane;
        SetRampTexture(themeNumber);
        ShowEnvironment(themeNumber);
        if (!BikeController.crashed) SoundManger.instance?.PlaythemeSound(themeNumber - 1);
    }

    /// <summary>The camera background colour (each step of the blend).</summary>
    public void UpdateColor(Color c)
    {
        if (mainCamera != null) mainCamera.BackgroundColor = c;
    }

    /// <summary>The backdrop's tint (each step of the blend), only when its material has "_TintColor".</summary>
    public void UpdatePlaneColor(Color c)
    {
        var material = planeRenderer?.Material;
        if (material != null && material.HasProperty(Material.TintColorProperty)) material.SetColor(Material.TintColorProperty, c);
    }

    /// <summary>The star flash: shown for 0.5 s of scaled time (run on the race controller).</summary>
    public IEnumerator StarEffect()
    {
        PickupEvents.Raise("StarEffect");
        if (starParticle == null) yield break;
        starParticle.GameObject.SetActive(true);
        starParticle.Emit(24);
        yield return new WaitForSeconds(BlendSeconds);
        if (starParticle != null && starParticle.IsAlive) starParticle.GameObject.SetActive(false);
    }

    static IEnumerator HideAfter(GameObject node, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (node.IsAlive) node.SetActive(false);
    }

    void SetRampTexture(int theme)
    {
        var textures = themePrefab?.rampTextures;
        if (textures == null || (uint)theme >= (uint)textures.Length) return;
        foreach (var r in rampRenderers)
            if (r != null && r.IsAlive) r.Material.Texture = textures[theme];
    }

    void ShowEnvironment(int theme)
    {
        foreach (var e in envParticles) Hud.Show(e, false);
        if ((uint)theme < (uint)envParticles.Length) Hud.Show(envParticles[theme], true);
    }

    static Color At(Color[] colors, int i, Color fallback) => (uint)i < (uint)colors.Length ? colors[i] : fallback;
}
