using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Watches races from outside for headless runs and tools: hears every race event of each race
/// scene's controller, the end of the intro sweep, the start of the race, pickups and themes, and
/// the race's moments (finish, crash, respawn, checkpoints, flips, outcome), the track features'
/// moments (platforms, keys and gates, zones, breakables), and tells the race's
/// phase and the bike's position and speed. Attach once to a scene manager; it follows reloads.
/// </summary>
public sealed class RaceObserver : IDisposable
{
    /// <summary>One thing the race did: its name and the race time when it happened.</summary>
    public readonly record struct RaceEvent(string Name, float RaceTime, int Frame);

    readonly SceneManager scenes;
    readonly List<RaceEvent> pending = new();
    GamePlayUIManager? watched;
    bool wasStarted, displayHooked;
    Vector3 lastPosition;
    bool hasLastPosition;

    /// <summary>Speed of the bike's main body, world units per second of game time.</summary>
    public float Speed { get; private set; }

    public RaceObserver(SceneManager scenes)
    {
        this.scenes = scenes;
        scenes.SceneLoaded += OnSceneLoaded;
        StartGameCamera.OnDisplayComp += OnDisplay;
        PickupEvents.Raised += Add;
        RaceMoments.Happened += Add;
        FeatureEvents.Raised += Add;
        displayHooked = true;
        Hook(GamePlayUIManager.instance);
    }

    void OnSceneLoaded(Scene scene)
    {
        Add("SceneLoaded:" + scene.Name);
        hasLastPosition = false;
        wasStarted = false;
        Hook(GamePlayUIManager.instance);
    }

    void OnDisplay() => Add("OnDisplayComp");

    void Hook(GamePlayUIManager? race)
    {
        if (race == null || race == watched) return;
        watched = race;
        race.OnRestartGame += () => Add("OnRestartGame");
        race.OnRestartGameAfterPause += () => Add("OnRestartGameAfterPause");
        race.OnRestartFromCheckPoint += () => Add("OnRestartFromCheckPoint");
        race.OnPlayerDead += () => Add("OnPlayerDead");
        race.OnLevelCompleted += () => Add("OnLevelCompleted");
        race.OnLoadedFirstScene += () => Add("OnLoadedFirstScene");
        race.OnLoadedNextLevel += () => Add("OnLoadedNextLevel");
        race.OnGameResumeEvent += () => Add("OnGameResumeEvent");
        race.OnPaused += () => Add("OnPaused");
    }

    void Add(string name) => pending.Add(new RaceEvent(name, GamePlayUIManager.timeTaken, Time.FrameCount));

    /// <summary>Call after each frame: notes the race start and the bike's speed, and hands over the events seen since the last call.</summary>
    public void AfterFrame(List<RaceEvent> into)
    {
        Hook(GamePlayUIManager.instance);
        if (GamePlayUIManager.isGameStart && !wasStarted) Add("RaceStarted");
        wasStarted = GamePlayUIManager.isGameStart;
        if (BikeController.instance is { IsDestroyed: false, body: { } body }) Speed = body.Velocity.Length();
        else if (BikePosition is { } now)
        {
            // no body to ask: the distance moved since the last frame that moved it
            float dt = Time.DeltaTime;
            if (!hasLastPosition) Speed = 0f;
            else if (now != lastPosition && dt > 0f) Speed = Vector3.Distance(now, lastPosition) / dt;
            lastPosition = now;
            hasLastPosition = true;
        }
        into.AddRange(pending);
        pending.Clear();
    }

    /// <summary>The bike's main body, else the bike object, else the start placeholder; null outside a race.</summary>
    public static Vector3? BikePosition
    {
        get
        {
            if (BikeController.instance is { } bike && !bike.IsDestroyed) return (bike.chassis ?? bike.Transform).Position;
            var manager = GameManager.instance;
            if (manager == null || manager.IsDestroyed) return null;
            if (manager.cloneBike is { IsAlive: true } clone) return clone.Transform.Position;
            if (manager.oldBike is { IsAlive: true } placeholder) return placeholder.Transform.Position;
            return null;
        }
    }

    /// <summary>The race's phase as the player would name it, from the race flags.</summary>
    public static string Phase
    {
        get
        {
            var race = GamePlayUIManager.instance;
            if (race == null || race.IsDestroyed) return "NoRace";
            if (race.isLevelCompleted) return "Complete";
            if (BodyTrigger.finish) return "Finishing";
            // the lost menu is up: the race is lost, though the wreck still lies there (crashed stays
            // set until a checkpoint restart hands a rebuilt bike back)
            if (Hud.IsShown(race.gameLooseMenu) && !GamePlayUIManager.isGameStart) return "Lost";
            if (BikeController.crashed) return "Crashed";
            if (GamePlayUIManager.WIN_STATUS == -1 && !GamePlayUIManager.isGameStart)
                return Hud.IsShown(race.pauseMenu) ? "Paused" : "Lost";
            if (Time.TimeScale < 0.001f && Hud.IsShown(race.pauseMenu)) return "Paused";
            if (GamePlayUIManager.isGameStart) return "Racing";
            if (Hud.IsShown(race.helpScreenImage)) return "Help";
            return "Intro";
        }
    }

    public void Dispose()
    {
        scenes.SceneLoaded -= OnSceneLoaded;
        if (displayHooked)
        {
            StartGameCamera.OnDisplayComp -= OnDisplay;
            PickupEvents.Raised -= Add;
            RaceMoments.Happened -= Add;
            FeatureEvents.Raised -= Add;
        }
        displayHooked = false;
    }
}
