namespace Game.Tests.Framework;

/// <summary>Tests that touch process-wide state (log sinks, engine globals, singletons) run alone.</summary>
[CollectionDefinition("Global", DisableParallelization = true)]
public class GlobalCollection
{
}
