using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Builds a race scene from a checked level: track, settings record, race controller, bike manager, cameras and HUD.</summary>
public static class LevelBuilder
{
    /// <summary>Length of the coin-target table (index level − 1); levels without a file get the default target.</summary>
    public const int CoinTableLength = 50;
    public const int DefaultCoinTarget = 40;

    /// <summary>The bike templates in selection order; the last is the tutorial bike. The bike subsystem fills it.</summary>
    public static string[] BikeTemplates = [];

    public static void Build(LevelFile level)
    {
        var sceneName = Engine.Current.Scenes.ActiveScene.Name;
        int number = GamePlayUIManager.LevelNumberOf(sceneName);

        var track = new GameObject("Track");
        FeatureBuilder.NewScene();
        for (int i = 0; i < level.Pieces.Count; i++)
        {
            // platforms, zones, keys, breakables and animated pieces go under "Features" (track/features)
            if (FeatureBuilder.IsFeature(level.Pieces[i].Kind)) FeatureBuilder.Build(level.Pieces[i], i);
            else TrackPieceBuilder.Build(level.Pieces[i], i, track.Transform);
        }
        // the level's edges: a wall behind the start and the floor a falling bike crashes on
        if (LevelBounds.StartWall(level) is { } wall)
            TrackPieceBuilder.Build(new LevelPiece
            {
                Kind = "box", Name = "start wall", Tag = "World", Color = "#5a5a66",
                Center = [wall.Center.X, wall.Center.Y], Size = [wall.Size.X, wall.Size.Y],
            }, level.Pieces.Count, track.Transform);
        new GameObject("KillPlane").AddComponent<KillPlane>().killY = LevelBounds.KillY(level);

        // the counters, the unlock banners and the day counter live for the whole run, even when the
        // game starts in a race
        KeptObjects.Ensure();
        var settings = new GameObject("SetsManager").AddComponent<SetsManager>();
        settings.Apply(level.Settings);
        new GameObject("TestAutomode").AddComponent<TestAutomode>();
        SoundManger.Place();
        PlaySound.Place();
        new GameObject("PlayButtonSound").AddComponent<PlayButtonSound>();
        new GameObject("StartGameCamera").AddComponent<StartGameCamera>();

        var start = new Vector3(level.Start[0], level.Start[1], 0f);
        var placeholder = new GameObject("oldBike") { Tag = "Player" };
        placeholder.Transform.Position = start;

        var anchor = new GameObject("BikePos").AddComponent<BikePos>();
        anchor.Transform.Position = start + new Vector3(anchor.xVal, 0f, 0f);
        new GameObject("FollowPlayer").AddComponent<FollowPlayer>();

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = start + new Vector3(-40f, 20f, -60f);
        var camera = cameraObject.AddComponent<Camera>();
        if (Color.TryParseHex(level.Sky, out var sky)) camera.BackgroundColor = sky;
        var follow = cameraObject.AddComponent<SmoothFollow>();
        follow.target = anchor.Transform;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.RotationWorld = Rotation.Euler(50f, -30f, 0f);

        // the controller sits on the HUD canvas, whose centre is the screen centre the door frames slide from
        var canvas = UiBuilder.Canvas("GamePlayUIManager", sortOrder: 10);
        var controller = canvas.GameObject;
        controller.AddComponent<LevelManager>();
        var manager = controller.AddComponent<GameManager>();
        manager.oldBike = placeholder;
        manager.Bike = BikeTemplates;
        var touchpad = new GameObject("Touchpad").AddComponent<Touchpad>();
        var race = controller.AddComponent<GamePlayUIManager>();
        race.COINS_PER_LEVEL = Enumerable.Repeat(DefaultCoinTarget, CoinTableLength).ToArray();
        if ((uint)(number - 1) < CoinTableLength) race.COINS_PER_LEVEL[number - 1] = level.CoinTarget;
        race.rewardCoins = (level.RewardCoins ?? LevelFile.DefaultRewardCoins).ToArray();
        race.levelTitle = level.Title;
        RaceHud.Build(race, touchpad);
        // the player's and the opponent's progress markers (track/features)
        TrackTargetBuilder.Build(race, level, number);
        // the race's end: finish, fly-out, checkpoints and the outcome panels (race/outcome)
        OutcomePanels.Build(race);
        FinishLine.Build(level, level.CheckPoints ?? [], level.Finish);
        // keyboard and gamepad drive the same operations as the on-screen controls (Esc, P and Start pause)
        controller.AddComponent<DesktopControls>();
        // coins, stars, markers, themes, the intro sweep's path and the direction zones
        PickupSceneBuilder.Build(level.Pickups, new Vector2(level.Start[0], level.Start[1]), level.Backdrop);
        // the race's ghosts: recorder, opponent and replays
        RaceGhosts.Build();
        // every button of the race (HUD, pause, results) squashes when pressed
        ButtonEffect.AddToAllButtons();
    }
}
