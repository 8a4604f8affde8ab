namespace Game.Tests;

/// <summary>Tests that use the engine's or the game's global state run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection { }
