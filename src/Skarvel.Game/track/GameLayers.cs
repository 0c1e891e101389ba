using System.Globalization;

namespace Skarvel.Game;

/// <summary>
/// The physics and drawing layers the game names. Layer 9 ("Motorcycle") holds the bike's own parts,
/// so switching off "Motorcycle" against itself keeps chassis, forks and wheels from colliding with
/// each other; the race camera does not draw layer 13 (scenery seen only by the intro sweep).
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Motorcycle = 9;
    public const int Ragdoll = 10;
    public const int IgnoreInReplay = 11;
    public const int Notification = 12;
    public const int HiddenFromRaceCamera = 13;
    public const int FirstScene = 14;
    public const int New = 15;

    /// <summary>Layer names by number.</summary>
    public static readonly IReadOnlyDictionary<int, string> Names = new Dictionary<int, string>
    {
        [Default] = "Default",
        [UI] = "UI",
        [Motorcycle] = "Motorcycle",
        [Ragdoll] = "Ragdoll",
        [IgnoreInReplay] = "IgnoreInReplay",
        [Notification] = "Notification",
        [HiddenFromRaceCamera] = "IntroOnly",
        [FirstScene] = "FirstScene",
        [New] = "new",
    };

    /// <summary>A layer from its name or its number 0-31; -1 when it is neither.</summary>
    public static int Resolve(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n is >= 0 and < 32 ? n : -1;
        foreach (var (k, v) in Names) if (v == text) return k;
        return -1;
    }
}
