/*
 * Checks the plain rules behind the menus: joined unlock texts, the two-hour countdown, the day
 * streak, saved dates and the day banner. Most tests call a static method with fixed input and
 * compare the exact result, so they need no scene and no real clock. The saved-date test also goes
 * through the stored keys and the debug log. Because that state is static, the class sits in the
 * "Game" collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game.Tests.Menus;

/// <summary>The rules behind the menus: unlock texts, countdown, day streak, saved dates, day banners.</summary>
[Collection("Game")]
public sealed class ProgressionRulesTests
{
    /// <summary>
    /// xUnit builds a new instance for every theory row and fact, so this reset runs before each of
    /// them and no row sees state left by the row before.
    /// </summary>
    public ProgressionRulesTests() => GameSetup.ResetForTests();

    /// <summary>
    /// The expected strings pin the spacing character by character, including the double space in
    /// type 17 and the trailing space of the "Collected" text. A change to how the parts are joined
    /// shows up here even if the words stay the same.
    /// </summary>
    [Theory]
    [InlineData(true, 14, 1, "Collect 1 dollar To Unlock")]
    [InlineData(false, 14, 250, "Collected 250 dollars ")]
    [InlineData(true, 17, 2, "Collect  15 dollars 2 Times To Unlock")]
    [InlineData(true, 16, 0, "Complete 0 Level To Unlock")]
    [InlineData(false, 15, 1, "Crashed 1 Time ")]
    [InlineData(true, 13, 3, "Play 3 consecutive daysTo Unlock")]
    [InlineData(false, 6, 4, "4Perfect Drifts ")]
    [InlineData(true, 8, 10, "Reach X10 Speed 10TimesTo Unlock")]
    [InlineData(true, 2, 5, "Hit 5 ContainersTo Unlock")]
    public void Unlock_texts_are_joined_exactly(bool locked, int type, int x, string expected) =>
        Assert.Equal(expected, UnlockDiscription.GetUnlockDis(locked, type, x));

    /// <summary>
    /// The text outlives the call that built it: types 18 and -1 build nothing, so they hand back
    /// what type 9 left behind. The first call is therefore needed to give the later ones a known
    /// result.
    /// </summary>
    [Fact]
    public void An_unknown_unlock_type_returns_the_text_built_last()
    {
        var last = UnlockDiscription.GetUnlockDis(true, 9, 3);
        Assert.Equal("Complete 3 ChallengesTo Unlock", last);
        Assert.Equal(last, UnlockDiscription.GetUnlockDis(false, 18, 7));
        Assert.Equal(last, UnlockDiscription.GetUnlockDis(false, -1, 7));
    }

    [Fact]
    public void The_countdown_reads_components_without_leading_zeros_and_never_exceeds_two_hours()
    {
        // Remaining takes the end moment, the current time and the longest span allowed. An end 26
        // hours ahead is cut to the 2-hour span, and an end one second in the past gives the empty
        // text.
        var now = new DateTime(2026, 3, 10, 12, 0, 0);
        var span = TimeSpan.FromHours(2);
        Assert.Equal("0h:0m:1s", LevelStats.CountdownText(LevelStats.Remaining(now.AddSeconds(1), now, span)));
        Assert.Equal("2h:0m:0s", LevelStats.CountdownText(LevelStats.Remaining(now.AddHours(2), now, span)));
        Assert.Equal("1h:5m:9s", LevelStats.CountdownText(new TimeSpan(1, 5, 9)));
        // the clock set back a day: the anchor seems to lie in the future
        Assert.Equal("2h:0m:0s", LevelStats.CountdownText(LevelStats.Remaining(now.AddDays(1).AddHours(2), now, span)));
        // two hours have passed
        Assert.Equal("", LevelStats.CountdownText(LevelStats.Remaining(now.AddSeconds(-1), now, span)));
    }

    /// <summary>
    /// The anchor is the first day of the streak, not the last visit. The day number is the
    /// calendar days since the anchor plus 1: Dec 30 to Jan 1 is 2 days, so day 3. The stored count
    /// staying equal means no change, one more continues the streak, and a larger jump restarts it
    /// at 1. Hours do not matter, as 00:01 the next day already counts.
    /// </summary>
    [Theory]
    // anchor, count, today -> count, changed, restart
    [InlineData("2026-03-10 09:00:00", 1, "2026-03-10 23:59:00", 1, false, false)]   // same day
    [InlineData("2026-03-10 09:00:00", 1, "2026-03-11 00:01:00", 2, true, false)]    // next day
    [InlineData("2026-03-10 09:00:00", 2, "2026-03-11 20:00:00", 2, false, false)]   // second visit of day 2
    [InlineData("2026-03-10 09:00:00", 2, "2026-03-13 08:00:00", 1, true, true)]     // a gap
    [InlineData("2026-01-31 22:00:00", 1, "2026-02-01 07:00:00", 2, true, false)]    // over a month end
    [InlineData("2026-12-30 10:00:00", 2, "2027-01-01 10:00:00", 3, true, false)]    // over a year end
    [InlineData("2026-03-10 09:00:00", 3, "2026-03-08 09:00:00", 3, false, false)]   // clock set back
    public void The_day_streak_counts_whole_calendar_days(string anchor, int count, string today, int expected, bool changed, bool restart)
    {
        DateTime A(string s) => DateTime.ParseExact(s, SavedDateTime.Format, CultureInfo.InvariantCulture);
        Assert.Equal(new TimeManager.Visit(expected, changed, restart), TimeManager.Rule(A(anchor), count, A(today)));
    }

    /// <summary>
    /// Just 1, 2 and 3 get their own endings; 11 and 21 both take "th", and 0 takes none.
    /// </summary>
    [Theory]
    [InlineData(1, "1st Consecutive Day...")]
    [InlineData(2, "2nd Consecutive Day...")]
    [InlineData(3, "3rd Consecutive Day...")]
    [InlineData(11, "11th Consecutive Day...")]
    [InlineData(21, "21th Consecutive Day...")]
    [InlineData(0, "0 Consecutive Day...")]
    public void The_day_banner_takes_the_written_ordinals(int days, string text) => Assert.Equal(text, LaunchNotification.DayBannerText(days));

    [Fact]
    public void Saved_dates_read_back_whole_and_bad_text_is_replaced_with_a_warning()
    {
        var warnings = new List<string>();
        void Heard(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would go on listening during later tests.
        Debug.MessageLogged += Heard;
        try
        {
            var moment = new DateTime(2026, 11, 5, 17, 4, 3);
            // Writing keeps whole seconds, so the extra 700 milliseconds are dropped and the value
            // read back equals the original moment.
            Assert.True(SavedDateTime.TryRead(SavedDateTime.Write(moment.AddMilliseconds(700)), out var back));
            Assert.Equal(moment, back);
            Assert.True(SavedDateTime.TryRead("2026-11-05T17:04:03.0000000", out back)); // the round-trip form of older saves
            Assert.False(SavedDateTime.TryRead(new string('9', 200), out _));

            SavedKeys.PreviousDateTime.Set("not a date at all");
            var now = new DateTime(2026, 11, 6, 8, 0, 0);
            // Unreadable text makes ReadAnchor return the given time and store it over the bad
            // value, with one warning. The empty flag stays false because the key did hold text.
            Assert.Equal(now, SavedDateTime.ReadAnchor(now, out bool empty));
            Assert.False(empty);
            Assert.Equal(SavedDateTime.Write(now), SavedKeys.PreviousDateTime.Get());
            Assert.Single(warnings);
        }
        finally { Debug.MessageLogged -= Heard; }
    }
}
