namespace Skarvel.Game;

/// <summary>A body follower of the replay: stands at its target plus an offset every frame (at the origin while it has none).</summary>
public sealed class FollowBodyInReplay : FollowOpponentPosition;
