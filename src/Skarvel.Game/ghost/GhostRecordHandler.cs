namespace Skarvel.Game.Ghost;

/// <summary>The recordings being made, sampled by the ghost facade on every physics step.</summary>
public static class GhostRecordHandler
{
    public static readonly List<GhostRecordContainer> trackedObjects = new();

    /// <summary>
    /// One physics step: a recording whose first track has skipped its full count of steps takes a
    /// sample of every track (all tracks of a recording share their keys); otherwise only the first
    /// track counts the step. So samples fall on every 11th step after the start.
    /// </summary>
    public static void Sample(float physicsTime)
    {
        for (int r = 0; r < trackedObjects.Count; r++)
        {
            var tracks = trackedObjects[r].recordCollection;
            if (tracks.Count == 0) continue;
            var first = tracks[0];
            if (first.skipped == first.skipStep)
            {
                for (int i = 0; i < tracks.Count; i++) tracks[i].AddMovement(physicsTime);
            }
            else first.skipped++;
        }
    }

    internal static void ResetForTests() => trackedObjects.Clear();
}
