namespace Skarvel.Game;

/// <summary>What a replay vehicle's rider animation handler offers; the replay viewing code implements it.</summary>
public interface IReplayAnimationHandler;
