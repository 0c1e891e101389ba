/*
 * Opens when a locked rider card raises the static event PlayerSelection.OnUnlockButtonPressed, to
 * which Awake subscribes. The press handler shows the panel, widens its first child from nothing
 * and fills in the rider's values. Closing runs in two steps: DeActiveAlert shrinks that child,
 * and DeactiveUnlockAlert, called when the tween ends, hides the panel and restores the scale.
 */
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The unlock-progress alert a locked rider card opens: the rider's name, portrait, condition,
/// "current/threshold" and a bar. The rider record is only read: a threshold below 1 is treated
/// as 1 for the bar without being written back.
/// </summary>
public sealed class PlayerUnlockHandler : Behaviour
{
    public GameObject? unlockAlert;
    public UiLabel? text_heading, text_discription, text_stats;
    public UiImage? percentageBar;
    public UiImage? selectedPlayerImage;

    protected override void Awake()
    {
        PlayerSelection.OnUnlockButtonPressed += OnUnlockButtonPressed;
        Hud.Show(unlockAlert, false);
    }

    /// <summary>
    /// The event is static and outlives the scene, so a handler left subscribed would still be
    /// called after its destruction.
    /// </summary>
    protected override void OnDestroy() => PlayerSelection.OnUnlockButtonPressed -= OnUnlockButtonPressed;

    public void OnUnlockButtonPressed(PlayerData playerData, int currentValue, GameObject player)
    {
        if (unlockAlert == null) return;
        unlockAlert.SetActive(true);
        if (Hud.FirstChild(unlockAlert) is { } box)
        {
            box.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            Tween.Scale(box.Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
        if (text_heading != null) text_heading.Text = playerData.playerName;
        if (text_stats != null) text_stats.Text = currentValue.ToString(CultureInfo.InvariantCulture) + "/" + playerData.valueToUnlock.ToString(CultureInfo.InvariantCulture);
        int need = Math.Max(1, playerData.valueToUnlock);
        // The float cast avoids integer division: 30 of 120 fills 0.25, not 0. A negative current
        // value fills nothing.
        if (percentageBar != null) percentageBar.FillAmount = Math.Max(currentValue, 0) / (float)need;
        if (text_discription != null) text_discription.Text = UnlockDiscription.GetUnlockDis(true, (int)playerData.unlockType, playerData.valueToUnlock);
        if (selectedPlayerImage != null) selectedPlayerImage.Texture = playerData.characterTexture;
        ButtonHandler.Click();
    }

    public void DeActiveAlert()
    {
        if (unlockAlert == null) return;
        if (Hud.FirstChild(unlockAlert) is { } box)
            Tween.Scale(box.Transform, new Vector3(0f, 1f, 1f), 0.2f).SetEase(Ease.InBack).OnComplete(DeactiveUnlockAlert);
        else DeactiveUnlockAlert();
    }

    public void DeactiveUnlockAlert()
    {
        Hud.Show(unlockAlert, false);
        // The closing tween leaves the box at zero width; full scale returns only after hiding, so
        // the jump is not seen.
        if (Hud.FirstChild(unlockAlert) is { } box) box.Transform.LocalScale = Vector3.One;
    }
}
