using System.Collections;
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>The scene a menu button asks for.</summary>
public enum LoadScene { none = 0, helpScene = 1, firstScene = 2, upgradeScene = 3, areaScene = 4, nextLevel = 5, bikeSelectionScene = 6 }

/// <summary>
/// The actions of the menu and race buttons: scene changes (with the click and the loading
/// picture, after a short wait so the click is heard), pause, resume and the restarts. Every scene
/// change goes through <see cref="Load"/>, which checks the name: a name the game does not know
/// leaves the player where they are with a message on screen, never on a loading picture.
/// </summary>
public sealed class ButtonHandler : Behaviour
{
    public static ButtonHandler? instance;
    /// <summary>The help button may act (false while menu buttons slide in).</summary>
    public static bool isPressedable = true;
    /// <summary>The race time scale the scene changes set.</summary>
    public const float RaceTimeScale = 0.6f;

    public GameObject? loadingImage;
    public GameObject? nextLevelLoadingImage;
    /// <summary>Length of the click sound, seconds; the scene change waits three quarters of it.</summary>
    public float buttonSoundLength = 0.2f;
    public int MAX_LEVEL = 28;
    public bool ResetLoopCount;

    /// <summary>Longest a loading picture may stay up without a scene change (real seconds).</summary>
    public const float LoadingTimeout = 5f;
    float loadingShownAt = -1f;
    bool busy;

    protected override void Awake()
    {
        instance = this;
        MAX_LEVEL = Math.Max(28, LevelCatalog.Last);
    }

    protected override void Start()
    {
        Hud.Show(loadingImage, false);
        Hud.Show(nextLevelLoadingImage, false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (ResetLoopCount) SavedKeys.LoopCount.Set(0);
        // a loading picture over a scene that never changes comes down again
        if (loadingShownAt >= 0f && Time.RealtimeSinceStartup - loadingShownAt > LoadingTimeout && !Engine.Current.Scenes.LoadPending)
        {
            Debug.LogWarning("A scene change did not happen; the loading picture is taken down");
            ActiveLoadingImage(false);
            busy = false;
        }
    }

    // ===================== scene names =====================

    /// <summary>Names the menus load that stand for another scene.</summary>
    static readonly Dictionary<string, string> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["MainScreen"] = MenuScenes.FirstScene,
        ["HelpScene"] = LevelScenes.TutorialScene,
        ["Help_1"] = LevelScenes.TutorialScene,
    };

    /// <summary>The registered scene a name means (aliases followed), or null.</summary>
    public static string? Resolve(string name)
    {
        var scenes = Engine.Current.Scenes;
        if (scenes.Exists(name)) return name;
        return aliases.TryGetValue(name, out var to) && scenes.Exists(to) ? to : null;
    }

    /// <summary>Loads a scene by name at the end of the frame; false, with a message on screen, when the game has no such scene.</summary>
    public static bool Load(string name)
    {
        var target = Resolve(name);
        if (target == null)
        {
            Debug.LogWarning($"There is no scene named '{name}'");
            MenuToast.Show("That screen is not part of this version of the game.");
            instance?.ActiveLoadingImage(false);
            if (instance != null) instance.busy = false;
            return false;
        }
        return Engine.Current.Scenes.LoadScene(target);
    }

    // ===================== button operations =====================

    public void LoadFirstScene()
    {
        AppPromoCanvas.instance?.HideAd();
        Time.TimeScale = RaceTimeScale;
        ActiveLoadingImage(true);
        if (GamePlayUIManager.instance != null) GamePlayUIManager.instance.LoadedFirstScene();
        loadTargetScene(LoadScene.firstScene);
    }

    public void loadNextLevel()
    {
        GamePlayUIManager.instance?.LoadedNextLevel();
        LevelSelection.isComingFromAreaScene = true;
        loadTargetScene(LoadScene.nextLevel);
    }

    public void loadUpgradeScene() => loadTargetScene(LoadScene.upgradeScene);
    public void LoadHelpScene() => loadTargetScene(LoadScene.helpScene);
    public void LoadAreaScene() => loadTargetScene(LoadScene.areaScene);
    public void LoadBikeSelectionScene() => loadTargetScene(LoadScene.bikeSelectionScene);
    public void unlockNextLevel() => loadTargetScene(LoadScene.areaScene);

    public void PauseTheGame()
    {
        if (BikeController.crashed) return;
        playButtonSound();
        GamePlayUIManager.instance?.PauseButtonPressed();
    }

    public void ResumeTheGame()
    {
        playButtonSound();
        GamePlayUIManager.instance?.ResumeButtonPressed();
    }

    public void RestartGameAfterPause()
    {
        ActiveLoadingImage(true);
        GamePlayUIManager.instance?.RestartFromPause();
    }

    public void RestartGameNormal()
    {
        playButtonSound();
        AppPromoCanvas.instance?.HideAd();
        ActiveLoadingImage(true);
        GamePlayUIManager.instance?.RestartFromMenu();
        Debug.Log("LEVELNUMBER" + LevelSelection.selectedLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void AlertCancel()
    {
        playButtonSound();
        GamePlayUIManager.instance?.DisableResponseAlerts();
    }

    public void AfterFinishedAlllevelStartNew() => AlertCancel();

    public void LoadFirstSceneWithAlert()
    {
        playButtonSound();
        ActiveLoadingImage(true);
    }

    public void playButtonSound() => Click();

    static int clickFrame = -1;

    /// <summary>The click of a menu button, at most once a frame (a button and the scene change it starts share one).</summary>
    public static void Click()
    {
        if (!SoundSetting.isSoundOn || Time.FrameCount == clickFrame) return;
        clickFrame = Time.FrameCount;
        PlayButtonSound.instance?.PlayButtonClip();
    }

    public void ActiveLoadingImage(bool show)
    {
        Hud.Show(loadingImage, show);
        loadingShownAt = show && loadingImage != null ? Time.RealtimeSinceStartup : -1f;
    }

    public void resetTimeScaleAfterDelay(float tm) => Invoke(() => Time.TimeScale = RaceTimeScale, tm);

    /// <summary>Changes scene after the click has played; a second press while one is under way is ignored.</summary>
    public void loadTargetScene(LoadScene scn)
    {
        if (busy) return;
        busy = true;
        StartCoroutine(LoadTarget(scn));
    }

    /// <summary>Changes to a named scene after the click has played.</summary>
    public void loadTargetSceneNamed(string name)
    {
        if (busy) return;
        busy = true;
        StartCoroutine(LoadNamed(name));
    }

    IEnumerator LoadNamed(string name)
    {
        playButtonSound();
        ActiveLoadingImage(true);
        yield return new WaitForSeconds(buttonSoundLength * 0.75f);
        busy = false;
        Load(name);
    }

    IEnumerator LoadTarget(LoadScene scn)
    {
        Time.TimeScale = RaceTimeScale;
        playButtonSound();
        ActiveLoadingImage(true);
        yield return new WaitForSeconds(buttonSoundLength * 0.75f);
        busy = false;
        switch (scn)
        {
            case LoadScene.helpScene:
                if (isPressedable) Load("HelpScene");
                else ActiveLoadingImage(false);
                break;
            case LoadScene.firstScene:
                Time.TimeScale = RaceTimeScale;
                Load(MenuScenes.FirstScene);
                break;
            case LoadScene.upgradeScene:
                Time.TimeScale = RaceTimeScale;
                Load(MenuScenes.BikeSelection);
                break;
            case LoadScene.areaScene:
            case LoadScene.bikeSelectionScene:
                Load(scn == LoadScene.areaScene ? MenuScenes.AreaScene : MenuScenes.BikeSelection);
                break;
            case LoadScene.nextLevel:
                Time.TimeScale = RaceTimeScale;
                if (SavedKeys.Level(GamePlayUIManager.selectedLevel).Get() < 0) { ActiveLoadingImage(false); break; }
                LevelSelection.selectedLevel = Math.Min(LevelSelection.selectedLevel + 1, MAX_LEVEL);
                Load(MenuScenes.BikeSelection);
                break;
            default:
                ActiveLoadingImage(false);
                break;
        }
    }

    /// <summary>Adds a button handler with a loading picture to a scene's canvas.</summary>
    public static ButtonHandler AddTo(Canvas canvas)
    {
        var handler = canvas.GameObject.AddComponent<ButtonHandler>();
        var veil = UiBuilder.Panel(canvas.Transform, "loadingImage", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.05f, 0.09f, 0.92f));
        UiBuilder.Label(veil.Transform, "text", "Loading…", UiAnchor.Center, Vector2.Zero, new Vector2(600, 80), 40f, MenuStyle.Accent, bold: true);
        // a star turning above the words while the next scene loads
        UiBuilder.Image(veil.Transform, "spinner", UiTextures.StarIcon(), UiAnchor.Center, new Vector2(0, 90), new Vector2(64, 64), MenuStyle.Accent).GameObject.AddComponent<Rotate>();
        veil.GameObject.SetActive(false);
        handler.loadingImage = veil.GameObject;
        instance = handler;
        return handler;
    }

    /// <summary>The handler of the current scene, created on the first canvas when it has none (race scenes).</summary>
    public static ButtonHandler Current()
    {
        if (instance != null && instance.IsAlive) return instance;
        var canvas = GameObject.FindObjectOfType<Canvas>();
        if (canvas != null) return AddTo(canvas);
        return new GameObject("ButtonHandler").AddComponent<ButtonHandler>();
    }
}
