using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Directions in which endless sets continue.</summary>
#pragma warning disable IDE1006
public enum changeDir { down = 0, Up = 1, right = 2, left = 3, rightUp = 4, rightDown = 5 }
#pragma warning restore IDE1006

/// <summary>The level settings record of a race scene: bike speed, lean gain and drive direction.</summary>
public sealed class SetsManager : Behaviour
{
    public static SetsManager? instance;

    public float levelBikeSpeed = 60f;
    public float inputSpeed = 300f;
    /// <summary>Period of the race controller's idle timer, seconds.</summary>
    public float brakeDelay = 1f;
    /// <summary>Carried but not read.</summary>
    public float acceleration = 1.5f;
    /// <summary>The level is driven toward +x.</summary>
    public bool moveVehicleForward = true;
    public changeDir changeDirection = changeDir.down;

    // where the endless sets continue
    public static float lastPositionX, lastPositionY, height, length;

    // template references carried by the record; no behaviour uses them
    public GameObject? setPrefab;
    public Transform? setSpawnPoint;
    public Transform? setPrefabparent;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Called for "changeSet" markers; sets are not generated in this game.</summary>
    public void InstanitateSet() { }

    /// <summary>Copies a level file's settings.</summary>
    public void Apply(LevelSettings s)
    {
        levelBikeSpeed = s.LevelBikeSpeed;
        inputSpeed = s.InputSpeed;
        brakeDelay = s.BrakeDelay;
        acceleration = s.Acceleration;
        moveVehicleForward = s.MoveVehicleForward;
        changeDirection = Enum.Parse<changeDir>(s.ChangeDirection);
    }
}
