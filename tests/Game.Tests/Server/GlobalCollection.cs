namespace Game.Tests;

/// <summary>Tests that touch process-wide state (log sinks, app paths, player preferences, shared instances) run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection;
