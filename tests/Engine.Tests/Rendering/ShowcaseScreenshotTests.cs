using System.Diagnostics;

namespace Engine.Tests.Rendering;

/// <summary>Runs the render showcase in a window (under the CI's virtual display) and checks its screenshot.</summary>
public sealed class ShowcaseScreenshotTests
{
    private static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RenderShowcase.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    // World (x, y) is at pixel (640 + 72x, 360 - 72y): the camera shows 10 units over 720 pixels.
    [DisplayTheory]
    [InlineData(500, 360, 255, 0, 0, "red square, Default layer, only its left part shows")]
    [InlineData(620, 360, 0, 255, 0, "green square, MW_MapItem_Normal, over red")]
    [InlineData(780, 360, 0, 0, 255, "blue square, MW_FlyObj, over green despite its lower order")]
    [InlineData(300, 30, 150, 110, 60, "road row: the top row of the map file")]
    [InlineData(300, 500, 60, 170, 60, "grass: the left half of the map")]
    [InlineData(1000, 500, 50, 90, 200, "water: the right half")]
    [InlineData(60, 690, 200, 200, 200, "stone: the bottom-left tile")]
    [InlineData(10, 360, 0, 0, 0, "the camera's background left of the map")]
    public void The_showcase_shows_sorting_layers_in_order_over_the_tile_map(int x, int y, int r, int g, int b, string what)
    {
        var shot = ShotOnce.Value;
        int i = (y * shot.Width + x) * 4;
        var actual = (shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2]);
        Assert.True(Math.Abs(actual.Item1 - r) < 8 && Math.Abs(actual.Item2 - g) < 8 && Math.Abs(actual.Item3 - b) < 8,
            $"{what}: pixel ({x}, {y}) is {actual}, expected ({r}, {g}, {b})");
    }

    private static readonly Lazy<Texture2D> ShotOnce = new(() =>
    {
        var file = Path.Combine(Path.GetTempPath(), "tw-showcase-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = Run("--frames", "20", "--screenshot", file);
        Assert.True(code == 0, output);
        var tex = Texture2D.Load(file);
        Assert.NotNull(tex);
        File.Delete(file);
        Assert.Equal(1280, tex!.Width);
        return tex;
    });
}
