namespace Skarvel.Game;

/// <summary>The replay vehicles of a race (optional partner; built with the replays).</summary>
public sealed class ReplayManager
{
    public static ReplayManager? instance;
    /// <summary>Per opponent its vehicle record.</summary>
    public List<Vehicle> opponentVehicles = new();
}
