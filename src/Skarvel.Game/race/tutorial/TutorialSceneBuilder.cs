using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The tutorial "Help_Tutorial_1": the tutorial bike rides by itself over three levels of road. It
/// drops from the start deck onto a middle deck, where a "back" zone at the wall turns it round; it
/// rolls back off the middle deck onto the low road, where a "front" zone turns it forward again, and
/// it rides on under both decks to the finish. Each turn shows the swiping hand.
/// </summary>
public static class TutorialSceneBuilder
{
    public const float StartDeckY = 8.5f, MiddleDeckY = 4f;
    /// <summary>x of the "back" zone on the middle deck and of the "front" zone on the low road.</summary>
    public const float BackZoneX = 94f, FrontZoneX = -45f;
    public const float FinishX = 205f;

    public static void Register(SceneManager scenes) => scenes.Register(LevelScenes.TutorialScene, _ => Build());

    /// <summary>The tutorial's track and settings (the bike is the tutorial bike, chosen from the scene's name).</summary>
    public static LevelFile Level() => new()
    {
        Format = 1,
        Title = "Tutorial",
        CoinTarget = 20,
        Start = [0f, StartDeckY + 1.6f],
        Sky = "#8ec5e8",
        Settings = new LevelSettings { MoveVehicleForward = true, InputSpeed = 100f },
        // the finish line reloads the tutorial once the double has ridden on into the plane
        Finish = new LevelFinish { X = FinishX, Vehicle = "plane" },
        CheckPoints = [new LevelCheckPoint { X = 120f, Respawn = [120f, 1.6f], Tag = "respawnCP" }],
        Pieces =
        [
            Path("start deck", "#7b5a36", 0.5f, [-6f, StartDeckY], [34f, StartDeckY]),
            Path("middle deck", "#8a6a42", 0.5f, [10f, MiddleDeckY], [100f, MiddleDeckY]),
            new LevelPiece { Kind = "box", Name = "middle deck wall", Color = "#5a5a66", Center = [101f, MiddleDeckY + 2.2f], Size = [1f, 4.4f] },
            new LevelPiece { Kind = "path", Name = "low road", Tag = "Ground", Color = "#6f9a3c", Thickness = 2f, Points = [[-80f, 6f], [-30f, 0f], [290f, 0f]] },
            new LevelPiece { Kind = "box", Name = "start wall", Color = "#5a5a66", Center = [-82f, 9f], Size = [4f, 8f] },
            new LevelPiece { Kind = "box", Name = "end wall", Color = "#5a5a66", Center = [292f, 4f], Size = [4f, 8f] },
        ],
    };

    static LevelPiece Path(string name, string color, float thickness, float[] a, float[] b) =>
        new() { Kind = "path", Name = name, Tag = "Ground", Color = color, Thickness = thickness, Points = [a, b] };

    /// <summary>Stars in riding order, coins, and the two zones.</summary>
    public static LevelPickups Pickups() => new()
    {
        Stars =
        [
            new() { Number = 1, At = [20f, StartDeckY + 1.3f] },
            new() { Number = 2, At = [55f, MiddleDeckY + 1.3f] },
            new() { Number = 3, At = [80f, MiddleDeckY + 1.3f] },
            new() { Number = 4, At = [-15f, 1.1f] },
            new() { Number = 5, At = [60f, 1.3f] },
            new() { Number = 6, At = [165f, 1.3f] },
        ],
        Coins =
        [
            new() { Kind = "row", At = [4f, StartDeckY + 1.2f], Count = 6, Spacing = 2f },
            new() { Kind = "row", At = [40f, MiddleDeckY + 1.2f], Count = 8, Spacing = 2f },
            new() { Kind = "arc", At = [130f, 1.2f], Count = 9, Spacing = 1.6f, Height = 0.6f },
        ],
        Zones =
        [
            new() { Tag = "back", X = BackZoneX, Y = MiddleDeckY, Width = 2f, Height = 3.5f },
            new() { Tag = "front", X = FrontZoneX, Y = 1.8f, Width = 2f, Height = 3f },
        ],
        Themes = ThemeStyle.Defaults(),
        Sweep = new SweepValues { T1 = 0.8f, T2 = 0.8f, T3 = 0.8f },
    };

    public static void Build()
    {
        var level = Level();
        level.Pickups = Pickups();
        LevelBuilder.Build(level);
        Sign();
        HandHint();
        MenuButton();
    }

    /// <summary>
    /// The way out of the tutorial: a Menu button at the top right, under the stunt score so it hides
    /// no label. It belongs to the racing HUD, so it goes with it while the pause menu or a result
    /// panel is up (those have a way to the menu of their own).
    /// </summary>
    static void MenuButton()
    {
        var root = GameObject.FindObjectOfType<GamePlayUIManager>(true)?.gameplayInterface?.Transform;
        if (root == null) return;
        var b = MenuStyle.Button(root, "menuButton", "Menu", new Vector2(-24, -72), new Vector2(130, 56), () => ButtonHandler.Current().LoadFirstScene(),
            MenuStyle.Muted, UiAnchor.TopRight, 26f);
        b.GamepadButton = GamepadButton.Back;
    }

    /// <summary>A stop sign at the start that turns to "go" when the scene starts.</summary>
    static void Sign()
    {
        var post = new GameObject("StopGoSign");
        post.Transform.Position = new Vector3(6f, StartDeckY, 2.6f);
        var pole = new GameObject("Pole", post.Transform);
        pole.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        pole.Transform.LocalScale = new Vector3(0.12f, 1.2f, 0.12f);
        pole.AddComponent<MeshRenderer>().Mesh = MeshFactory.Cylinder();
        pole.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Pole", new Color(0.8f, 0.8f, 0.82f));
        var face = new GameObject("Face", post.Transform);
        face.Transform.LocalPosition = new Vector3(0f, 2.7f, -0.08f);
        var r = face.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Disc(0.6f);
        r.SharedMaterial = new Material("Sign", Color.White) { Texture = SignTexture(new Color(0.85f, 0.12f, 0.1f)), DoubleSided = true };
        var sign = post.AddComponent<StopGo>();
        sign.stopMaterials = [r];
        sign.goTexture = SignTexture(new Color(0.15f, 0.7f, 0.2f));
    }

    static Texture2D SignTexture(Color colour)
    {
        const int n = 32;
        var t = new Texture2D(n, n, "Sign");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n - 0.5f, dy = (y + 0.5f) / n - 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                t.SetPixel(x, y, (d > 0.42f ? Color.White : colour).ToColor32());
            }
        t.Apply();
        return t;
    }

    /// <summary>The swiping hand at the bottom of the screen, between its left and right places.</summary>
    static void HandHint()
    {
        var canvas = UiBuilder.Canvas("HelpCanvas", sortOrder: 5); // under the race canvas (10): its pause, settings and result panels cover the hand
        var lane = UiBuilder.Panel(canvas.Transform, "SwipeLane", UiAnchor.Bottom, new Vector2(0f, 238f), new Vector2(420f, 16f), new Color(1f, 1f, 1f, 0.35f), 8f);
        lane.RaycastTarget = false;
        var hand = UiBuilder.Image(lane.Transform, "Hand", UiTextures.HandPointer(), UiAnchor.Center, new Vector2(0f, -10f), new Vector2(90f, 90f));
        hand.RaycastTarget = false;
        var helper = canvas.GameObject.AddComponent<HelpHandler>();
        helper.thumb = hand.Transform;
        helper.minX = -160f;
        helper.maxX = 160f;
        var controller = new AnimatorController("Hand");
        controller.AddParameter("Direction", AnimatorControllerParameterType.Int);
        controller.DefaultState = controller.AddState("Idle");
        var animator = hand.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        helper.anim = animator;
    }
}
