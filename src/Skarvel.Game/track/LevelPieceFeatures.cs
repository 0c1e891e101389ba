namespace Skarvel.Game;

/// <summary>
/// The fields of the moving and active piece kinds (content/levels/README.md lists them per kind):
/// "platform" (a tween-driven shuttle that stops next to a target box), "movingPlatform" (a lift or
/// ferry between its start and an end marker, with STOP/GO signs), "featureZone" (speed, in-air
/// correction and camera zoom switches), "key" (a key that slides a barred gate away), "breakable"
/// (a crate, barrel or cone that bursts and comes back after a crash), "container" (a container that
/// falls, turns or is raised when hit), "rampDown" (a hinged ramp that drops when the bike comes)
/// and "endlessSet" (a chain of slopes whose sets left behind move on ahead).
/// Values left out are null so the checker can tell "missing" from "zero".
/// </summary>
public sealed partial class LevelPiece
{
    // ----- platform -----
    /// <summary>Centre [x, y] of the box a platform stops next to (the box itself is not solid).</summary>
    public float[]? Target { get; set; }
    /// <summary>Size [w, h] of that box; [1, 1] when left out.</summary>
    public float[]? TargetSize { get; set; }
    /// <summary>Travel time of one leg (platform), or of the gate (key), or of the drop (container, rampDown).</summary>
    public float? Duration { get; set; }
    /// <summary>Wait before moving: the platform's outward wait (the return waits twice as long), the moving platform's pause, the key's wait.</summary>
    public float? Delay { get; set; }
    /// <summary>The platform travels up or down (true) or along x (false).</summary>
    public bool MoveUpDown { get; set; }

    // ----- movingPlatform -----
    /// <summary>Outward velocity [vx, vy] in units per second; the return uses its negative.</summary>
    public float[]? Velocity { get; set; }
    /// <summary>Where the moving platform's centre turns back [x, y] (its "end" marker).</summary>
    public float[]? End { get; set; }

    // ----- featureZone -----
    public float? Width { get; set; }
    public bool EnableSpeed { get; set; }
    public float? Speed { get; set; }
    public bool DisableSpeed { get; set; }
    public bool EnableInAirRotationSpeed { get; set; }
    public float? InAirRotationSpeed { get; set; }
    public bool DisableInAirRotationSpeed { get; set; }
    public bool EnableZoomEffect { get; set; }
    public float? ZoomValue { get; set; }

    // ----- key -----
    /// <summary>Centre [x, y] of the gate the key opens.</summary>
    public float[]? Gate { get; set; }
    /// <summary>Size [w, h] of the gate; [0.6, 4] when left out.</summary>
    public float[]? GateSize { get; set; }
    /// <summary>Where the gate's centre slides to [x, y].</summary>
    public float[]? GateTo { get; set; }

    // ----- breakable, container -----
    /// <summary>"crate", "barrel" or "cone" for a breakable.</summary>
    public string? Shape { get; set; }
    /// <summary>A container's move: "down" (tips over), "rotate" (a quarter turn) or "up" (raised when the bike rides over its lever).</summary>
    public string? Motion { get; set; }
    /// <summary>Where the lever of a container raised by "up" lies [x, ground y].</summary>
    public float[]? Lever { get; set; }

    // ----- endlessSet -----
    /// <summary>How many copies of the set the chain keeps (3 when left out).</summary>
    public int? Count { get; set; }

    // ----- rampDown -----
    /// <summary>Where the bike sets the ramp off [x, ground y].</summary>
    public float[]? Trigger { get; set; }
    /// <summary>The angle the ramp is held up at before it drops, degrees.</summary>
    public float? Raised { get; set; }
}
