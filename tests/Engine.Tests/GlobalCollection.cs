namespace Engine.Tests;

/// <summary>Tests that use the engine's global state (objects, time, log sinks) run one at a time.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection { }
