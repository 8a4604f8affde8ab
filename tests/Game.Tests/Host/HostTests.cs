/*
 * Starts the built game as a child process and judges it from outside, by its exit code, its
 * printed output and the files it leaves. TempDir gives a run a data folder of its own, which a
 * test may first fill with a blocking file, settings or a damaged override; GameProcess.Run then
 * starts the game and waits for it. A run that outlasts its limit comes back with exit code -1, so
 * the checks for an exact code catch a hang as well. The last test is skipped without a display.
 */
using Engine;

namespace Game.Tests.Host;

public sealed class HostTests
{
    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tilewood-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void HeadlessRunStopsAfterTheGivenFramesAndExitsZero_and_an_offline_start_logs_no_error()
    {
        var data = TempDir();
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", data);
        // Assert.True rather than Assert.Equal, so that a failure prints the game's own output
        // instead of two numbers.
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.Contains("No version server set", output);
        Assert.True(File.Exists(Path.Combine(data, "log.txt")));
    }

    // The compilation profile is only a head start: a start keeps one for the next, and a data
    // folder where it cannot go (its folder's name taken by a file) still starts without a word of it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_keeps_its_compilation_profile_for_the_next_and_starts_without_one_where_it_cannot_go(bool folderTaken)
    {
        var data = TempDir();
        var cache = Path.Combine(data, StartUpWarmUp.CacheFolder);
        // A file already bearing the folder's name stops the folder from being made, and
        // File.Exists is false for a path below a file, which is what the last check expects of
        // this case.
        if (folderTaken) File.WriteAllText(cache, "");
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--until", "login", "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.Contains("milestone login", output);
        Assert.Equal(!folderTaken, File.Exists(Path.Combine(cache, StartUpWarmUp.JitProfileFile)));
    }

    [Fact]
    public void UnknownOptionIsRefusedWithUsage()
    {
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(30), "--bogus");
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the arguments, and the text the game must
    /// print. {file} and {dir} stand for paths made when the test runs, so "{file}/save" becomes a
    /// path below an ordinary file.
    /// </summary>
    public static TheoryData<string, string[], string> StartUpFailures() => new()
    {
        { "a data folder that is a file", ["--headless", "--frames", "120", "--data-dir", "{file}"], "is a file, not a folder" },
        { "a data folder below a file", ["--headless", "--frames", "120", "--data-dir", "{file}/save"], "cannot be written" },
        { "a screenshot without a window", ["--headless", "--screenshot", "{dir}/a.png"], "--screenshot needs a window" },
    };

    [Theory]
    [MemberData(nameof(StartUpFailures))]
    public void A_start_up_failure_ends_a_headless_run_non_zero_with_its_message(string what, string[] args, string message)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "");
        var resolved = args.Select(a => a.Replace("{file}", file).Replace("{dir}", dir)).ToArray();
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), resolved);
        Assert.True(code != 0, $"{what}: exit code 0\n{output}");
        Assert.Contains(message, output);
        // The two data folder rows must also name the option concerned; the screenshot row passes
        // no --data-dir and is left out.
        if (resolved.Contains("--data-dir")) Assert.Contains("--data-dir", output);
    }

    // Override files stand in for a damaged installation: they replace the shipped files.
    [Theory]
    [InlineData("AssetData/Bundle/templates_ui.b", "Data/AssetData/Bundle/templates_ui.b", "AssetData/Bundle/templates_ui.b is missing or damaged")]
    [InlineData("AssetData/File/Tables/UIPath.bytes", "Resources/Tables/UIPath.bytes", "UIPath table")]
    public void A_truncated_ui_bundle_or_ui_path_table_ends_start_up_with_its_message(string overridePath, string shipped, string message)
    {
        var data = TempDir();
        // The setting has to be on disk before the game starts. The damage goes into the data
        // folder, so the shipped file stays whole for other tests.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"useOverrideFiles\": true}");
        var target = Path.Combine(data, overridePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, shipped));
        // Whole-number division keeps the first third: 1000 bytes leave 333. The file exists and
        // begins correctly but breaks off early.
        File.WriteAllBytes(target, bytes[..(bytes.Length / 3)]);
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--data-dir", data);
        Assert.True(code != 0, output);
        Assert.Contains(message, output);
        Assert.Contains(Path.Combine(data, "log.txt"), output);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_how_to_run_and_exits_non_zero()
    {
        // A null value removes the variable from the child's environment; both go, so that neither
        // an X nor a Wayland display is offered.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(30), env, "--frames", "10", "--data-dir", TempDir());
        Assert.Equal(1, code);
        Assert.Contains("xvfb-run", output);
        Assert.Contains("--headless", output);
    }

    [DisplayFact]
    public void WindowRunWritesANonBlankScreenshotOfTheLastFrame()
    {
        var data = TempDir();
        var shot = Path.Combine(data, "out.png");
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--frames", "120", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        var tex = Texture2D.Load(shot);
        Assert.NotNull(tex);
        Assert.Equal(1280, tex!.Width);
        var colours = new HashSet<int>();
        // Every seventh pixel of every seventh row is sampled. With four bytes a pixel, (7, 7) at
        // width 1280 starts at (7 * 1280 + 7) * 4 = 35868. The fourth byte is left out, so a
        // difference there alone does not count as another colour.
        for (int y = 0; y < tex.Height; y += 7)
            for (int x = 0; x < tex.Width; x += 7)
            {
                int i = (y * tex.Width + x) * 4;
                colours.Add(tex.Pixels[i] << 16 | tex.Pixels[i + 1] << 8 | tex.Pixels[i + 2]);
            }
        Assert.True(colours.Count > 1, "the screenshot is a single colour");
    }
}
