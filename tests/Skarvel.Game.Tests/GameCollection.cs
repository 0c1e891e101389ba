namespace Skarvel.Game.Tests;

/// <summary>Game tests share static state (the store, the engine), so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
