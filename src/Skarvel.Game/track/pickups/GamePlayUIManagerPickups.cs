using System.Collections;
using System.Globalization;
using System.Numerics;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race controller's pickup counting: star points and their reward texts, star runs that move
/// the scene's theme on, and the progress bar's markers. Called by <see cref="CoinManager"/> only.
/// </summary>
public static class GamePlayUIManagerPickups
{
    /// <summary>Seconds of scaled time between a star's contact and its points.</summary>
    public const float StarPointsDelay = 0.4f;
    /// <summary>Seconds of scaled time the praise text stays.</summary>
    public const float PraiseSeconds = 2.2f;

    /// <summary>The run and marker counters of this race (created on first use).</summary>
    public static StarRunCounter StarRun(this GamePlayUIManager race) =>
        race.GetComponent<StarRunCounter>() ?? race.GameObject.AddComponent<StarRunCounter>();

    /// <summary>A star was taken: its points fly to the star label and are added 0.4 s later (not after the crash is confirmed).</summary>
    public static void SetStarCount(this GamePlayUIManager race)
    {
        if (!race.isNotDead) return;
        var levels = LevelManager.instance;
        int level = levels?.GetCurrentLevel ?? 0;
        var labelAt = race.starText?.Transform.LocalPosition ?? Vector3.Zero;
        Hud.Show(race.RewardTextNew, false);
        Hud.Show(race.star_RewardText, true);
        Hud.SetText(race.star_RewardText, "+" + level.ToString(CultureInfo.InvariantCulture));
        if (race.star_RewardText != null)
            Tween.MoveLocal(race.star_RewardText.Transform, labelAt, 0.75f).SetEase(Ease.Linear);
        race.StartCoroutine(StarReward(race));
        race.commentNumber = Rng.Range(0, GamePlayUIManager.firstRewardComments.Length);
        if (!race.isHelpScene) GameStatistics.Collect_X_Coins++;
    }

    static IEnumerator StarReward(GamePlayUIManager race)
    {
        yield return new WaitForSeconds(StarPointsDelay);
        Hud.Show(race.star_RewardText, false);
        race.starCollected += LevelManager.instance?.currentLevel ?? 0;
        race.localStarCount++;
        Hud.SetText(race.starText, " " + race.starCollected.ToString(CultureInfo.InvariantCulture));
        Hud.SetText(race.star_RewardText, " +1 ");
        if (race.localStarCount % 4 == 0 && race.RewardTextNew != null)
        {
            var comments = GamePlayUIManager.firstRewardComments;
            string praise = (uint)race.commentNumber < (uint)comments.Length ? comments[race.commentNumber] ?? "" : "";
            Hud.Show(race.RewardTextNew, true);
            Hud.SetText(race.RewardTextNew, praise + " ");
            Tween.PunchPosition(race.RewardTextNew.Transform, new Vector3(270f, 0f, 0f), 2f);
            race.StartCoroutine(HidePraise(race));
        }
    }

    static IEnumerator HidePraise(GamePlayUIManager race)
    {
        yield return new WaitForSeconds(PraiseSeconds);
        Hud.Show(race.RewardTextNew, false);
    }

    /// <summary>Keeps or breaks the star run; every <c>THEME_CHANGE_VALEU</c> stars in a row move the theme on.</summary>
    public static void SetContinousStarCount(this GamePlayUIManager race, StarCounter star)
    {
        var run = race.StarRun();
        var themes = ThemeManager.instance;
        if (star.starNumber == race.nextStartNum)
        {
            race.nextStartNum = star.starNumber + 1;
            run.starsCollectedForTheme++;
            if (run.starsCollectedForTheme != race.THEME_CHANGE_VALEU) StartStarEffect(race, themes);
            run.continousStarsCollected++;
        }
        else
        {
            run.starsCollectedForTheme = 0;
            race.nextStartNum = star.starNumber + 1;
            themes?.ChangeThemeToNormal();
            StartStarEffect(race, themes);
            run.continousStarsCollected = 0;
        }
        if (run.starsCollectedForTheme == race.THEME_CHANGE_VALEU)
        {
            run.starsCollectedForTheme = 0;
            themes?.ChangeTheme();
        }
    }

    static void StartStarEffect(GamePlayUIManager race, ThemeManager? themes)
    {
        if (themes == null) return;
        race.StartCoroutine(themes.StarEffect());
    }

    /// <summary>A progress marker was passed: the bar fills by one part in <c>crossedToComplete</c> (not capped).</summary>
    public static void CountCrossed(this GamePlayUIManager race)
    {
        var run = race.StarRun();
        run.crossedCount++;
        int parts = race.crossedToComplete > 0 ? race.crossedToComplete : 1;
        // from the count, so ten tenths make exactly 1
        run.progressFill = run.crossedCount / (float)parts;
        if (race.slider?.GetComponent<UiImage>() is { } bar) bar.FillAmount = run.progressFill;
        PickupEvents.Raise("Marker:" + run.crossedCount.ToString(CultureInfo.InvariantCulture));
    }
}
