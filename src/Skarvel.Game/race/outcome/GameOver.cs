using System.Collections;
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// A race result panel (on the win menu and on the lost menu): when shown it compares the carried
/// star points with the best ever and flags a new record; on request it pays a won challenge's
/// reward coins and counts the player's coin total up, one value per frame, with a score sound
/// every third value; it types its heading letter by letter and blinks its description. Its heading
/// is the panel's title (the outcome, or <see cref="fallbackTitle"/> when the outcome gives none),
/// and <see cref="ShowFigures"/> writes the race's figures under it.
/// </summary>
public sealed class GameOver : Behaviour
{
    public GameObject? headingLabel, descriptionLabel;
    public string headingStr = "", descriptionStr = "";
    public GameObject? starScore, BestStarScore;
    /// <summary>The new-record badge; its first child holds a label.</summary>
    public GameObject? newRecordScore;
    public GameObject? newRecordCoins, newRecordTime;
    public GameObject? txt_BestStuntScore, txt_BestCoinsCollected, txt_BestBeatTime;
    public GameObject? totalCoins;
    public GameObject? replayButtons;
    public int rewardCoins;
    public Vector3 actualScale = Vector3.One;
    /// <summary>The race's figures: time, this race's coins, stunt score, the opponent and the opponent's time.</summary>
    public GameObject? raceTime, raceCoins, stuntScore, opponentName, opponentTime;
    /// <summary>The title when the outcome gives no heading ("Crashed!" on the lost menu).</summary>
    public string fallbackTitle = "";
    /// <summary>
    /// This panel keeps the star record and shows its badge. Only the win menu does: a crashed race
    /// sets no record, so the badge never shows on the lost menu and the record waits for a finish.
    /// </summary>
    public bool flagsRecords = true;

    public const float RecordDelay = 0.5f, LetterSeconds = 0.15f, BlinkHalfPeriod = 0.55f;

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        Hud.Show(replayButtons, true);
        Hud.Show(newRecordScore, false);
        Hud.Show(newRecordCoins, false);
        Hud.Show(newRecordTime, false);
        Hud.SetText(txt_BestStuntScore, "");
        Hud.SetText(txt_BestCoinsCollected, "");
        Hud.SetText(txt_BestBeatTime, "");
        actualScale = Transform.LocalScale;
        StartCoroutine(StarRecord());
    }

    /// <summary>A race time as the panel shows it: "0:23.12".</summary>
    public static string FormatTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) return "-";
        int hundredths = (int)MathF.Round(seconds * 100f, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>Opponent times at or above this are no real time (an opponent without a ghost).</summary>
    public const float NoOpponentTime = 900f;

    /// <summary>Writes the race's figures into the panel: time, this race's coins, stunt score, the opponent and the opponent's time.</summary>
    public void ShowFigures()
    {
        var recorder = RecordingManager.instance;
        float time = recorder != null && BodyTrigger.finish ? recorder.playerFinishedTime : GamePlayUIManager.timeTaken;
        Hud.SetText(raceTime, FormatTime(time));
        Hud.SetText(raceCoins, Num(GamePlayUIManager.coinsCollected));
        Hud.SetText(stuntScore, Num(GamePlayUIManager.score));
        string name = "-", opponent = "-";
        if (recorder != null)
        {
            int k = RecordingManager.prevOpponentNum - 1;
            if (ReplayManager.instance?.opponentVehicles is { } vehicles && (uint)k < (uint)vehicles.Count && vehicles[k] is { } v && v.characterName.Length > 0)
                name = v.characterName;
            if (recorder.opponentsFinishedTime > 0f && recorder.opponentsFinishedTime < NoOpponentTime) opponent = FormatTime(recorder.opponentsFinishedTime);
        }
        Hud.SetText(opponentName, name);
        Hud.SetText(opponentTime, opponent);
        if (string.IsNullOrEmpty(headingStr)) Hud.SetText(headingLabel, fallbackTitle);
    }

    IEnumerator StarRecord()
    {
        int best = SavedKeys.BestStars.Get();
        int stars = GamePlayUIManager.instance?.starCollected ?? 0;
        if (!flagsRecords)
        {
            Hud.SetText(starScore, Num(stars));
            Hud.SetText(BestStarScore, "best " + Num(best));
            yield break;
        }
        if (stars > best)
        {
            SavedKeys.BestStars.Set(stars);
            best = stars;
            yield return new WaitForSeconds(RecordDelay);
            if (newRecordScore != null)
            {
                newRecordScore.SetActive(true);
                // the badge shows the new best (the per-level best key is never written)
                Hud.SetText(Hud.FirstChild(newRecordScore), "New Score Record\n" + Num(best));
                newRecordScore.Transform.LocalScale = new Vector3(2.8f);
                Tween.Scale(newRecordScore.Transform, Vector3.One, 0.25f).SetEase(Ease.OutSine);
            }
            PlaySound.instance?.playNewRecordSound();
        }
        Hud.SetText(starScore, Num(stars));
        Hud.SetText(BestStarScore, "best " + Num(best));
    }

    public void setString(string heading, string description)
    {
        resetAll();
        headingStr = heading ?? "";
        descriptionStr = description ?? "";
    }

    public void setScore() => StartCoroutine(typeScore());

    /// <summary>Pays a won challenge's reward, then counts the coin total up on the label.</summary>
    public IEnumerator typeScore()
    {
        if (GamePlayUIManager.WIN_STATUS == 2 && RecordingManager.instance is { } recorder && GamePlayUIManager.instance is { } race)
        {
            var order = recorder.OpponentsOrder;
            int row = GamePlayUIManager.selectedLevel - 1;
            if ((uint)row < (uint)order.GetLength(0))
                for (int i = 0; i <= 2 && i < order.GetLength(1); i++)
                    if (order[row, i] == RecordingManager.prevOpponentNum && i < race.rewardCoins.Length) rewardCoins = race.rewardCoins[i];
            SavedKeys.TotalCoins.Set(SavedKeys.TotalCoins.Get() + rewardCoins);
        }
        int total = SavedKeys.TotalCoins.Get();
        if (total <= 0)
        {
            Hud.SetText(totalCoins, Num(total));
            yield break;
        }
        int step = Math.Max(1, total / 50);
        var wait = new WaitForSeconds(0.00001f);
        for (int count = 0, shown = 0; count <= total; count += step, shown++)
        {
            if (shown >= 3 && shown % 3 == 0) PlaySound.instance?.playScoreSound();
            Hud.SetText(totalCoins, Num(count));
            yield return wait;
        }
        Hud.SetText(totalCoins, Num(total));
    }

    /// <summary>Types the heading one letter every 0.15 s, then starts the description's blink.</summary>
    public IEnumerator typeTheText()
    {
        if (headingStr.Length == 0) Hud.SetText(headingLabel, fallbackTitle);
        for (int i = 1; i <= headingStr.Length; i++)
        {
            Hud.SetText(headingLabel, headingStr[..i]);
            yield return new WaitForSeconds(LetterSeconds);
        }
        blinkDescriptionLabel();
    }

    public void blinkDescriptionLabel()
    {
        if (!IsAlive) return;
        Hud.SetText(descriptionLabel, descriptionStr);
        if (descriptionLabel != null && descriptionLabel.IsAlive) descriptionLabel.SetActive(!descriptionLabel.ActiveSelf);
        Tween.Scale(Transform, actualScale, BlinkHalfPeriod).OnComplete(blinkDescriptionLabel);
    }

    public void resetAll()
    {
        headingStr = "";
        descriptionStr = "";
        Hud.SetText(headingLabel, "");
        Hud.SetText(descriptionLabel, "");
    }

    /// <summary>Brings an image's alpha up to 1 in steps of 1/6, one every 0.1 s.</summary>
    public IEnumerator FadeIn(UiImage image)
    {
        for (int k = 1; image.Color.A < 1f && k <= 6; k++)
        {
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, k / 6f);
            yield return new WaitForSeconds(0.1f);
        }
    }

    public void On_Recording_Saved(string name) => Hud.Show(replayButtons, true);
}
