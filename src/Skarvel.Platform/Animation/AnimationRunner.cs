namespace Skarvel.Platform;

/// <summary>
/// Advances and samples every enabled <see cref="Animation"/> and <see cref="Animator"/> once a
/// frame, after the tweens and before the late updates: scripts set speeds, times and parameters in
/// Update, the poses follow in the same frame, and LateUpdate code (followers, cameras) sees the
/// animated poses. Players join when enabled and leave when disabled; a frame allocates nothing.
/// </summary>
public sealed class AnimationRunner
{
    readonly List<IAnimationEvaluator?> players = new(32);
    bool needsCompaction;

    /// <summary>Players currently taking part.</summary>
    public int Count
    {
        get { int n = 0; foreach (var p in players) if (p != null) n++; return n; }
    }

    internal void Add(IAnimationEvaluator player)
    {
        if (!players.Contains(player)) players.Add(player);
    }

    internal void Remove(IAnimationEvaluator player)
    {
        int i = players.IndexOf(player);
        if (i < 0) return;
        players[i] = null;
        needsCompaction = true;
    }

    internal void Evaluate(float scaledDelta, float unscaledDelta)
    {
        for (int i = 0, n = players.Count; i < n; i++)
        {
            var p = players[i];
            if (p == null) continue;
            try { p.Evaluate(scaledDelta, unscaledDelta); }
            catch (Exception e)
            {
                Debug.LogError($"Animation on '{(p as Component)?.gameObject?.Name}' failed: {e}");
            }
        }
        if (needsCompaction)
        {
            needsCompaction = false;
            players.RemoveAll(static p => p == null);
        }
    }

    internal void Clear()
    {
        players.Clear();
        needsCompaction = false;
    }
}
