using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// Marker on bodies that can set off track objects during a replay. Track objects subscribe their
/// reset to the marker of the body that enters them; the replay does not reset track objects, so
/// nothing raises these events.
/// </summary>
public sealed class ReplayTrigger : Component
{
    public static event Action? OnRestartPlayerFromCP_Replay;

    public event Action? OnRestartFromCP_replay;
    public event Action? OnCrashedEvent;

    internal static void ClearForTests() => OnRestartPlayerFromCP_Replay = null;
    internal bool HasListeners => OnRestartFromCP_replay != null || OnCrashedEvent != null || OnRestartPlayerFromCP_Replay != null;
}
