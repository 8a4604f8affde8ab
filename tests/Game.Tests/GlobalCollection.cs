namespace Game.Tests;

/// <summary>
/// Tests that lean on something the whole machine shares (real sockets with time-outs of a second, a
/// real window) run one at a time; every other test class runs beside the others, each on its own contexts.
/// </summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public sealed class GlobalCollection { }
