namespace Game.Tests.Soak;

/// <summary>
/// The long soaks run as their own step (`.ci/run` runs them after the suite): skipped unless
/// TILEWOOD_SOAK=1, so that the suite stays quick.
/// </summary>
internal static class SoakStep
{
    public const string Variable = "TILEWOOD_SOAK";
    public static string? SkipReason => Environment.GetEnvironmentVariable(Variable) == "1" ? null : "a long soak: run with TILEWOOD_SOAK=1 (the soak step of .ci/run)";
}

public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute() => Skip = SoakStep.SkipReason;
}
