using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The replay vehicles of a race scene: when the scene is created it makes one follower vehicle per
/// opponent and one for the bike the player chose, all parked out of sight until the ghost player
/// gives them a ghost to follow. Only the current opponent keeps its rider.
/// </summary>
public sealed class ReplayManager : Behaviour
{
    public static ReplayManager? instance;

    /// <summary>One vehicle template per opponent, in opponent-number order.</summary>
    public List<string> _opponentVehiclesPrefab = new();
    /// <summary>One vehicle template per selectable bike, in bike-selection order.</summary>
    public List<string> _playersVehiclesPrefab = new();

    public List<OpponentVehicle> opponentVehicles = new();
    /// <summary>As long as the bike templates; only the entry of the selected bike is filled.</summary>
    public List<PlayerVehicle?> playerVehicles = new();

    RecordingManager? recorder;

    protected override void Awake()
    {
        instance = this;
        CreateVehicles();
    }

    /// <summary>Makes the opponents' vehicles and the selected bike's replay vehicle (templates that do not exist are skipped with a warning).</summary>
    public void CreateVehicles()
    {
        opponentVehicles = new List<OpponentVehicle>(_opponentVehiclesPrefab.Count);
        for (int i = 1; i <= _opponentVehiclesPrefab.Count; i++)
        {
            var vehicle = Make<OpponentVehicle>(_opponentVehiclesPrefab[i - 1]);
            if (vehicle == null) continue;
            opponentVehicles.Add(vehicle);
            vehicle.characterNum = i;
            if (i != RecordingManager.prevOpponentNum && vehicle.animationCharacter != null)
                vehicle.animationCharacter.GameObject.SetActive(false);
        }
        playerVehicles = new List<PlayerVehicle?>(new PlayerVehicle?[_playersVehiclesPrefab.Count]);
        int s = BikeSelection.selectedItem;
        if ((uint)s < (uint)_playersVehiclesPrefab.Count)
        {
            var vehicle = Make<PlayerVehicle>(_playersVehiclesPrefab[s]);
            if (vehicle != null)
            {
                playerVehicles[s] = vehicle;
                vehicle.characterNum = s + 1;
            }
        }
    }

    static T? Make<T>(string template) where T : Vehicle
    {
        var go = Templates.TryInstantiate(template, System.Numerics.Vector3.Zero);
        if (go == null) return null;
        var vehicle = go.GetComponent<T>();
        if (vehicle == null) Debug.LogWarning($"Replay vehicle template '{template}' has no {typeof(T).Name}");
        return vehicle;
    }

    /// <summary>The replay vehicle of the selected bike, or null.</summary>
    public PlayerVehicle? PlayerVehicle
    {
        get
        {
            int s = BikeSelection.selectedItem;
            return (uint)s < (uint)playerVehicles.Count ? playerVehicles[s] : null;
        }
    }

    /// <summary>The vehicle of the race's opponent (number <see cref="RecordingManager.prevOpponentNum"/>), or null.</summary>
    public OpponentVehicle? CurrentOpponent
    {
        get
        {
            int k = RecordingManager.prevOpponentNum - 1;
            return (uint)k < (uint)opponentVehicles.Count ? opponentVehicles[k] : null;
        }
    }

    /// <summary>Makes a vehicle active and lets it follow a ghost visual.</summary>
    public static void Follow(Vehicle? vehicle, Transform? target)
    {
        if (vehicle == null) return;
        vehicle.GameObject.SetActive(true);
        if (vehicle is OpponentVehicle opponent) opponent.SetTarget(target);
        else if (vehicle is PlayerVehicle player) player.SetTarget(target);
        else vehicle.target = target;
    }

    protected override void Start()
    {
        recorder = RecordingManager.instance;
        if (recorder == null) return;
        recorder.OnPlayerReplayStarted += On_Player_Replay_Started;
        recorder.OnCancelReplay += On_Cancel_Replay;
    }

    void On_Player_Replay_Started() { }
    void On_Cancel_Replay() { }

    protected override void OnDestroy()
    {
        if (recorder != null)
        {
            recorder.OnPlayerReplayStarted -= On_Player_Replay_Started;
            recorder.OnCancelReplay -= On_Cancel_Replay;
        }
        if (instance == this) instance = null;
    }
}
