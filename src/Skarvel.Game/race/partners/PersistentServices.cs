namespace Skarvel.Game;

/// <summary>
/// The persistent services object (created in the first scene and kept across scenes). Progression
/// events are sent only while it exists; until the menus create it, races send none.
/// </summary>
public sealed class PersistentServices
{
    public static PersistentServices? instance;

    /// <summary>Raised for each progression event: status ("start", "complete", "fail") and text ("Level_3").</summary>
    public event Action<string, string>? ProgressionSent;

    public void SendProgression(string status, string text) => ProgressionSent?.Invoke(status, text);
}
