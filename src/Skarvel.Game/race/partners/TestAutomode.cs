using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Drive direction of the race (minimal until the tutorial's auto-ride): the level's direction is
/// taken from its settings record when the scene starts.
/// </summary>
public sealed class TestAutomode : Behaviour
{
    /// <summary>True: the drive buttons mean forward (+x); false: the level is driven the other way.</summary>
    public static bool _isAccelerate = true;

    protected override void Start() => _isAccelerate = SetsManager.instance?.moveVehicleForward ?? true;
}
