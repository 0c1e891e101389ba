using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The tutorial's hand: it slides to the right or left of its track at each turn (with the
/// animation parameter "Direction" set to 1 or -1), and the end of the intro sweep lets the bike go.
/// </summary>
public sealed class HelpHandler : Behaviour
{
    public static HelpHandler? instance;

    /// <summary>The hand picture.</summary>
    public Transform? thumb;
    /// <summary>Local x of the hand's left and right places.</summary>
    public float minX = -120f, maxX = 120f;
    /// <summary>Seconds the hand takes to slide.</summary>
    public float duration = 0.5f;
    public Animator? anim;

    bool subscribed;

    protected override void Awake()
    {
        instance = this;
        duration = 0.5f;
    }

    protected override void Start()
    {
        StartGameCamera.OnDisplayComp += Display;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) StartGameCamera.OnDisplayComp -= Display;
        subscribed = false;
        if (instance == this) instance = null;
    }

    /// <summary>The sweep has ended: the bike's body is let go and the race runs.</summary>
    public void Display()
    {
        if (BikeController.instance?.body is { } body) body.IsKinematic = false;
        GamePlayUIManager.isGameStart = true;
    }

    public void MoveRight()
    {
        anim?.SetInteger("Direction", 1);
        if (thumb != null) Tween.MoveLocalX(thumb, maxX, duration).SetEase(Ease.Linear);
    }

    public void MoveLeft()
    {
        if (thumb != null) Tween.MoveLocalX(thumb, minX, duration).SetEase(Ease.Linear);
        anim?.SetInteger("Direction", -1);
    }

    public void GoToMainMenu() => ButtonHandler.Load(MenuScenes.FirstScene);
}
