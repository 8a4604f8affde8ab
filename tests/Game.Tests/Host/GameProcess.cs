using System.Diagnostics;

namespace Game.Tests.Host;

/// <summary>Runs the built game as a child process, the way a player starts it.</summary>
internal static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Tilewood.dll");

    /// <summary>True when an X display is available (the CI runs the tests under a virtual one).</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the game with the environment changed as given (a null value removes the variable).</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
        => RunDll(GameDll, timeout, environment, args);

    /// <summary>
    /// Runs a built program of the solution. A busy virtual display now and then refuses the window
    /// system's connection just after it took ours, and the window library then ends the process before
    /// it can say more: such a start is tried again, twice at most, as a player would start it again.
    /// </summary>
    public static (int ExitCode, string Output) RunDll(string dll, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(dll, timeout, environment, args);
            if (result.ExitCode == 0 || attempt == 3 || !result.Output.Contains("Failed to open display", StringComparison.Ordinal)) return result;
            Thread.Sleep(500 * attempt);
        }
    }

    private static (int ExitCode, string Output) RunOnce(string dll, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
