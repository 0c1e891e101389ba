using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Prepares the finish's scripted double of the chosen rider and bike when the race scene is
/// created, hidden, and starts its run-out when the rider crosses the finish.
/// </summary>
public sealed class DublicatePlayerManager : Behaviour
{
    public static DublicatePlayerManager? instance;

    /// <summary>One double template per rider, in rider-number order.</summary>
    public List<string> dublicatePlayers = new();
    /// <summary>The finish vehicle (helicopter or plane).</summary>
    public GameObject? finishObject;
    /// <summary>Where the double is created; its local y is the run-out height.</summary>
    public Transform? dubicatePlrSpnPnt;
    public GameObject? leftDoor, rightDoor;
    public GameObject? dbPlr;
    public int targetPlayer;
    public DublicatePlayerHandler? dublicatePlayer;
    public bool isHelicopter = true;

    protected override void Awake()
    {
        instance = this;
        isHelicopter = !(leftDoor != null && rightDoor != null);
        targetPlayer = SavedKeys.SelectedPlayer.Get() - 1;
        if (dublicatePlayers.Count == 0 || dubicatePlrSpnPnt == null)
        {
            Debug.LogWarning("The finish has no double or no spawn marker; the finish will show no fly-out");
            return;
        }
        if ((uint)targetPlayer >= (uint)dublicatePlayers.Count)
        {
            Debug.LogWarning($"There is no finish double for rider {targetPlayer + 1}; using rider 1's");
            targetPlayer = 0;
        }
        var copy = Templates.TryInstantiate(dublicatePlayers[targetPlayer]);
        if (copy == null) return;
        var rotation = copy.Transform.LocalRotation;
        copy.Transform.Position = dubicatePlrSpnPnt.LocalPosition;
        copy.Transform.RotationWorld = rotation;
        dbPlr = copy;
        dublicatePlayer = copy.GetComponent<DublicatePlayerHandler>();
        if (dublicatePlayer != null)
        {
            dublicatePlayer.plane = finishObject;
            dublicatePlayer.LeftDoor = leftDoor;
            dublicatePlayer.rightDoor = rightDoor;
            dublicatePlayer.isHelicopter = isHelicopter;
            dublicatePlayer.actualYPos = dubicatePlrSpnPnt.LocalPosition.Y;
        }
        copy.SetActive(false);
    }

    /// <summary>The rider has crossed the finish: the double appears and rides the run-out.</summary>
    public void ActivePlayer()
    {
        if (dbPlr == null || dublicatePlayer == null) { Debug.LogWarning("No finish double to start"); return; }
        dbPlr.SetActive(true);
        dublicatePlayer.PlayAnim();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
