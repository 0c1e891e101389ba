using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The race scene's bindings of the outcome operations (scene data in code): the rewarded video's
/// close reaches <see cref="GamePlayUIManager.OnRewarded"/>, the level-complete entrance ends in the
/// win alert, and the level selection's level follows the race scene's.
/// </summary>
public sealed class OutcomeBindings : Behaviour
{
    public GamePlayUIManager? race;
    bool subscribed;

    protected override void Start()
    {
        if (race == null) return;
        // a race entered directly (tools, a restart) still knows which level comes next
        if (!race.isHelpScene && GamePlayUIManager.selectedLevel > 0) LevelSelection.selectedLevel = GamePlayUIManager.selectedLevel;
        AdServiceHandler.OnRewardVideoClosed += race.OnRewarded;
        // the blink of a rebuilt bike's rider shows only if the race camera skips the hidden layer
        if (Camera.Main is { } camera) camera.CullingMask &= ~(1 << GameLayers.IgnoreInReplay);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && race != null) AdServiceHandler.OnRewardVideoClosed -= race.OnRewarded;
    }
}
