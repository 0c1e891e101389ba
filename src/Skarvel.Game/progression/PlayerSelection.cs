using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// One rider card of the rider screen. An unlocked rider is picked with a press; a locked one
/// opens the unlock-progress alert. The card shows the state by its background: locked, unlocked,
/// or picked (the selected rider, or one ridden before).
/// </summary>
public sealed class PlayerSelection : Behaviour
{
    /// <summary>Number of the selected rider.</summary>
    public static int targetNumber = 1;
    /// <summary>The selection changed.</summary>
    public static event Action OnPlayerSelection = delegate { };
    /// <summary>A locked card was pressed: rider, current value, the card.</summary>
    public static event Action<PlayerData, int, GameObject> OnUnlockButtonPressed = delegate { };

    public int number;
    public PlayerData playersData = new();
    public int current_X_Value;
    public UiImage? playerBgImage;
    public UiLabel? stateLabel;
    public UiImage? progressFill;
    public GameObject? newBadge;
    public GameObject? lockMark;
    public UiButton? button;

    public static readonly Color[] levelBgTextures = [MenuStyle.CardLocked, MenuStyle.Card, new Color(0.22f, 0.34f, 0.58f)];

    protected override void Awake()
    {
        OnPlayerSelection += OnPlayerSelect;
    }

    protected override void OnDestroy()
    {
        OnPlayerSelection -= OnPlayerSelect;
    }

    int State => PlayerPresfManager.StatsOf(number);

    protected override void Start()
    {
        if (number == 1)
        {
            if ((uint)1 < (uint)PlayerPresfManager.playersStatsValue.Length) PlayerPresfManager.playersStatsValue[1] = 3;
        }
        else
        {
            current_X_Value = GameStatistics.CurrentValue(playersData, State);
            if (current_X_Value >= playersData.valueToUnlock || State != -1) PlayerUnlocked();
        }
        Refresh();
    }

    public void PlayerUnlocked()
    {
        if (playersData.unlockType == PlayerData.UnlockType.Unlock_with_X_consecutive_days && State <= 0)
            PlayerPresfManager.Prefs_SetPlayerStats(number, 1);
        if (State == -1) PlayerPresfManager.Prefs_SetPlayerStats(number, 0);
    }

    public void OnPlayerSelect() => Refresh();

    /// <summary>Background, state text, progress and badges for the rider's state.</summary>
    public void Refresh()
    {
        int state = State;
        bool locked = number != 1 && state < 0;
        bool selected = number == targetNumber;
        if (playerBgImage != null) playerBgImage.Color = levelBgTextures[locked ? 0 : selected || state == 3 ? 2 : 1];
        Hud.Show(lockMark, locked);
        Hud.Show(newBadge, !locked && number != 1 && state is >= 0 and <= 2);
        int need = Math.Max(1, playersData.valueToUnlock);
        if (progressFill != null)
        {
            progressFill.FillAmount = locked ? Math.Max(current_X_Value, 0) / (float)need : 1f;
            Hud.Show(progressFill.Transform.Parent?.GameObject, locked);
        }
        if (stateLabel != null)
            stateLabel.Text = locked
                ? UnlockDiscription.GetUnlockDis(true, (int)playersData.unlockType, playersData.valueToUnlock)
                  + "\n" + Math.Max(current_X_Value, 0).ToString(CultureInfo.InvariantCulture) + "/" + playersData.valueToUnlock.ToString(CultureInfo.InvariantCulture)
                : selected ? "Selected" : "Press to ride";
    }

    /// <summary>A press on the card.</summary>
    public void ShowLockedPlayerAlert()
    {
        if (number != 1 && State == -1)
        {
            OnUnlockButtonPressed(playersData, current_X_Value, GameObject);
            return;
        }
        if (number == targetNumber) return;
        targetNumber = number;
        PlayerPresfManager.Prefs_Selected_Player_Num = number;
        PlayerPresfManager.selectedPlayerNum = number;
        BikeSelection.rideTemplate = null; // the rider comes with their own bike
        PlayerPresfManager.Prefs_SetPlayerStats(number, 3);
        ButtonHandler.Click();
        OnPlayerSelection();
    }

    /// <summary>Clears the static listeners (tests).</summary>
    public static void ClearSubscribers()
    {
        OnPlayerSelection = delegate { };
        OnUnlockButtonPressed = delegate { };
    }
}
