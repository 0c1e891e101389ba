using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>Creates, destroys and respawns the player's bike in a race scene.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;
    /// <summary>The current respawn node.</summary>
    public static GameObject? newBikePosObj;
    /// <summary>The tutorial's auto-ride is on.</summary>
    public static bool moveBike;

    /// <summary>The placeholder that marks the start; replaced by the real bike when the scene starts.</summary>
    public GameObject? oldBike;
    /// <summary>Bike template names, one per selectable bike in selection order; the last is the tutorial bike.</summary>
    public string[] Bike = [];
    /// <summary>The bike in play.</summary>
    public GameObject? cloneBike;

    protected override void Awake()
    {
        moveBike = false;
        instance = this;
        // the hosts run at 60 frames per second
        newBikePosObj = new GameObject("newBikePosObj");
    }

    protected override void Start()
    {
        GenrateNewBike();
        if (BikePos.instance is { } anchor) anchor.bike = MainBodyOf(cloneBike);
    }

    /// <summary>Creates the chosen bike (the tutorial bike in the tutorial) at the placeholder and removes the placeholder.</summary>
    public void GenrateNewBike()
    {
        BikeSelection.selectedItem = PlayerPresfManager.Prefs_Selected_Player_Num - 1;
        Debug.Log("gb " + BikeSelection.selectedItem.ToString(CultureInfo.InvariantCulture));
        bool tutorial = Engine.Current.Scenes.ActiveScene.Name.Contains("Help", StringComparison.Ordinal)
                        || (GamePlayUIManager.instance?.isHelpScene ?? false);
        var template = tutorial ? (Bike.Length > 0 ? Bike[^1] : null) : ChosenTemplate();
        var at = oldBike?.Transform.Position ?? Vector3.Zero;
        cloneBike = Create(template, at);
        if (oldBike != null) Destroy(oldBike);
        BikeController.isControllable = true;
        GamePlayUIManager.totalCoinscollected = 0;
    }

    /// <summary>Creates the chosen bike at a point (a second chance).</summary>
    public void spawnNewBike(float x, float y, float z)
    {
        cloneBike = Create(ChosenTemplate(), new Vector3(x, y, z));
        BikeController.isControllable = true;
        GamePlayUIManager.totalCoinscollected = 0;
        if (BikePos.instance is { } anchor) anchor.bike = MainBodyOf(cloneBike);
    }

    public void destroyCurrentBike() => Destroy(cloneBike);

    /// <summary>The bike chosen in the menus (the model picked, else the rider's own), when this scene has it; else by number.</summary>
    string? ChosenTemplate()
    {
        var chosen = BikeSelection.TemplateForRace();
        if (chosen != null && Array.IndexOf(Bike, chosen) >= 0) return chosen;
        return TemplateAt(BikeSelection.selectedItem);
    }

    string? TemplateAt(int index)
    {
        if ((uint)index < (uint)Bike.Length) return Bike[index];
        if (Bike.Length == 0) return null;
        Debug.LogWarning($"Bike {index + 1} does not exist; riding bike 1");
        return Bike[0];
    }

    static GameObject? Create(string? template, Vector3 at)
    {
        if (template == null) { Debug.LogWarning("The race scene has no bike templates"); return null; }
        return Templates.TryInstantiate(template, at, Quaternion.Identity);
    }

    static Transform? MainBodyOf(GameObject? bike) =>
        bike?.GetComponentInChildren<BikeController>(true)?.chassis ?? bike?.Transform;
}
