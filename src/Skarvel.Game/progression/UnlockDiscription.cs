/*
 * Builds the condition text that the rider card and the unlock alert show, from a condition
 * number, a threshold and a locked flag. GetUnlockDis picks one builder per condition; the
 * builders are pure functions that join fixed words with the threshold. The result is also kept in
 * the static targetStr, which all callers share and which serves as the fallback for an unknown
 * number.
 */
using System.Globalization;

namespace Skarvel.Game;

/// <summary>The texts that describe a rider's unlock condition, locked ("… To Unlock") and unlocked.</summary>
public static class UnlockDiscription
{
    /// <summary>The text built last (returned again for a type the game does not know).</summary>
    public static string targetStr = "";

    /// <summary>
    /// Callers cast PlayerData.UnlockType to int, so the case numbers must match that enum's
    /// values; a new condition needs an enum member, a case here and a builder. For example, (true,
    /// 14, 500) gives "Collect 500 dollars To Unlock".
    /// </summary>
    public static string GetUnlockDis(bool isLocked, int unlockType, int xTimes)
    {
        string? text = unlockType switch
        {
            0 => Fall_X_times_in_Water(isLocked, xTimes),
            1 => Five_Levels_Passed(isLocked, xTimes),
            2 => Hit_Container_X_Times(isLocked, xTimes),
            3 => Hit_Cones_X_Times(isLocked, xTimes),
            4 => Blast_Barrels_X_Times(isLocked, xTimes),
            5 => Break_Crates_X_Times(isLocked, xTimes),
            6 => Perfect_Drifts_X_Times(isLocked, xTimes),
            7 => Reach_X5_Speed_X_Times(isLocked, xTimes),
            8 => Reach_X10_Speed_X_Times(isLocked, xTimes),
            9 => Complete_X_Challenge(isLocked, xTimes),
            10 => Press_Key_X_Times(isLocked, xTimes),
            11 => Hit_Gates_X_Times(isLocked, xTimes),
            12 => Smash_Barricade_X_Times(isLocked, xTimes),
            13 => Unlock_with_X_consecutive_days(isLocked, xTimes),
            14 => Unlock_with_Collect_X_Coins(isLocked, xTimes),
            15 => Unlock_with_Crashed_X_Times(isLocked, xTimes),
            16 => Unlock_with_Complet_X_Levels(isLocked, xTimes),
            17 => Unlock_with_Collect_X15_Coins_X_Times(isLocked, xTimes),
            _ => null,
        };
        // An unknown number leaves targetStr as the previous call set it, for whichever rider that
        // was, or empty if no text has been built yet. The result is therefore never null unless
        // other code stores null in the field.
        if (text != null) targetStr = text;
        return targetStr;
    }

    /// <summary>
    /// The invariant culture keeps the number's form independent of the machine's language
    /// settings.
    /// </summary>
    static string N(int x) => x.ToString(CultureInfo.InvariantCulture);

    public static string Fall_X_times_in_Water(bool l, int x) => l ? "Fall " + N(x) + " times in WaterTo Unlock" : "Fall " + N(x) + " times in Water ";
    public static string Five_Levels_Passed(bool l, int x) => l ? "Pass " + N(x) + " Levels To Unlock" : "Pass " + N(x) + " Levels ";
    public static string Hit_Container_X_Times(bool l, int x) => l ? "Hit " + N(x) + " ContainersTo Unlock" : "Hit " + N(x) + " Container ";
    public static string Hit_Cones_X_Times(bool l, int x) => l ? "Hit " + N(x) + " Cones To Unlock" : "Hit " + N(x) + " Cones ";
    public static string Blast_Barrels_X_Times(bool l, int x) => l ? "Blast " + N(x) + " Barrels To Unlock" : "Blast " + N(x) + " Barrels ";
    /// <summary>
    /// The player reads "Power Cubes" here, although the condition is named after crates.
    /// </summary>
    public static string Break_Crates_X_Times(bool l, int x) => l ? "Collect " + N(x) + " Power CubesTo Unlock" : "Collect " + N(x) + " Power Cubes";
    public static string Perfect_Drifts_X_Times(bool l, int x) => l ? N(x) + " Perfect Drifts To Unlock" : N(x) + "Perfect Drifts ";
    public static string Reach_X5_Speed_X_Times(bool l, int x) => l ? "Reach X5 Speed " + N(x) + " TimesTo Unlock" : "Reach X5 Speed " + N(x) + " Times";
    public static string Reach_X10_Speed_X_Times(bool l, int x) => l ? "Reach X10 Speed " + N(x) + "TimesTo Unlock" : "Reach X10 Speed " + N(x) + " Times";
    public static string Complete_X_Challenge(bool l, int x) => l ? "Complete " + N(x) + " ChallengesTo Unlock" : "Complete " + N(x) + " Challenges";
    public static string Press_Key_X_Times(bool l, int x) => l ? "Press Key " + N(x) + "TimesTo Unlock" : "Press Key " + N(x) + "Times";
    public static string Hit_Gates_X_Times(bool l, int x) => l ? "Hit Gates " + N(x) + " TimesTo Unlock" : "Hit Gates " + N(x) + " Times";
    public static string Smash_Barricade_X_Times(bool l, int x) => l ? "Smash " + N(x) + " BarricadeTo Unlock" : "Smash " + N(x) + " Barricade";
    public static string Unlock_with_X_consecutive_days(bool l, int x) => l ? "Play " + N(x) + " consecutive daysTo Unlock" : "Play " + N(x) + " consecutive days";
    /// <summary>
    /// From here down the verb changes with the state as well ("Collect" while locked, "Collected"
    /// once unlocked), and Word fits the noun to the count.
    /// </summary>
    public static string Unlock_with_Collect_X_Coins(bool l, int x) => l ? "Collect " + N(x) + Word(x, " dollars ", " dollar ") + "To Unlock" : "Collected " + N(x) + Word(x, " dollars ", " dollar ");
    public static string Unlock_with_Crashed_X_Times(bool l, int x) => l ? "Crash " + N(x) + Word(x, " Times ", " Time ") + "To Unlock" : "Crashed " + N(x) + Word(x, " Times ", " Time ");
    public static string Unlock_with_Complet_X_Levels(bool l, int x) => l ? "Complete " + N(x) + Word(x, " Levels ", " Level ") + "To Unlock" : "Completed " + N(x) + Word(x, " Levels ", " Level ");
    public static string Unlock_with_Collect_X15_Coins_X_Times(bool l, int x) => l ? "Collect  15 dollars " + N(x) + Word(x, " Times ", " Time ") + "To Unlock" : "Collected  15 dollars " + N(x) + Word(x, " Times ", " Time ");

    /// <summary>
    /// Only counts above 1 take the plural, so 0 and 1 both give the single form. The words passed
    /// in carry their own spaces on both sides, which is why the builders add none: a count of 1
    /// gives "Crash 1 Time To Unlock".
    /// </summary>
    static string Word(int x, string plural, string single) => x > 1 ? plural : single;
}
