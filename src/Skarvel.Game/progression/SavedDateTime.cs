using System.Globalization;
using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The date-times the game keeps as text ("PreviousDateTime"): written in one fixed, culture-free
/// form with whole seconds, read back tolerantly (that form, the round-trip form, then the
/// machine's own culture, for saves written by older builds). Text that is no date-time at all is
/// replaced by the current moment, with a warning, instead of failing on every visit.
/// </summary>
public static class SavedDateTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Write(DateTime moment) => moment.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryRead(string text, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        text = text.Trim();
        return DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment)
               || DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment)
               || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out moment)
               || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment);
    }

    /// <summary>
    /// The stored anchor moment: written as <paramref name="now"/> when empty; rewritten as
    /// <paramref name="now"/> with a warning when it is not a date-time.
    /// </summary>
    public static DateTime ReadAnchor(DateTime now, out bool wasEmpty)
    {
        var key = SavedKeys.PreviousDateTime;
        var text = key.Get();
        wasEmpty = string.IsNullOrEmpty(text);
        if (!wasEmpty && TryRead(text, out var moment)) return moment;
        if (!wasEmpty) Debug.LogWarning($"The saved date '{Clip(text)}' is not a date-time; the daily streak starts again today");
        key.Set(Write(now));
        // what was written, read back: whole seconds
        return TryRead(key.Get(), out var written) ? written : now;
    }

    static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
