using System.Diagnostics;

namespace Engine.Tests.Rendering;

/// <summary>Runs the render showcase in a window (under the CI's virtual display) and checks its screenshot.</summary>
[Collection("Global")]
public sealed class ShowcaseScreenshotTests
{
    // A busy virtual display now and then refuses the window system's connection just after it took
    // ours, and the window library then ends the process before it can say more: such a start is tried
    // again, twice at most.
    private static (int Code, string Output) Run(params string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(args);
            if (result.Code == 0 || attempt == 3 || !result.Output.Contains("Failed to open display", StringComparison.Ordinal)) return result;
            Thread.Sleep(500 * attempt);
        }
    }

    private static (int Code, string Output) RunOnce(string[] args)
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

    // The left half is seen plainly, the right half through the image effect at saturation 0: red and green
    // squares at the middle of each half, below them a blue sprite beside its grey-material copy, and on
    // the left, a blue UI image beside its grey-material copy.
    [DisplayTheory]
    [InlineData(250, 290, "red square, plain camera", false)]
    [InlineData(390, 290, "green square, plain camera", false)]
    [InlineData(320, 100, "plain camera's background", false)]
    [InlineData(160, 590, "UI image without a material", false)]
    [InlineData(250, 432, "sprite without a material", false)]
    [InlineData(390, 432, "sprite with the grey material", true)]
    [InlineData(890, 290, "red square through the image effect", true)]
    [InlineData(1030, 290, "green square through the image effect", true)]
    [InlineData(960, 100, "the effect camera's background", true)]
    [InlineData(480, 590, "UI image with the grey material", true)]
    public void Grey_materials_and_the_image_effect_draw_grey_beside_their_coloured_originals(int x, int y, string what, bool grey)
    {
        var shot = EffectsShotOnce.Value;
        int i = (y * shot.Width + x) * 4;
        int r = shot.Pixels[i], g = shot.Pixels[i + 1], b = shot.Pixels[i + 2];
        int spread = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
        if (grey) Assert.True(spread <= 4 && r > 8, $"{what}: pixel ({x}, {y}) is ({r}, {g}, {b}), expected a grey");
        else Assert.True(spread >= 100, $"{what}: pixel ({x}, {y}) is ({r}, {g}, {b}), expected a strong colour");
    }

    [DisplayTheory]
    [InlineData(250, 290, 890, 290)]
    [InlineData(390, 290, 1030, 290)]
    public void The_image_effect_keeps_each_colour_s_luminance(int plainX, int plainY, int effectX, int effectY)
    {
        var shot = EffectsShotOnce.Value;
        int p = (plainY * shot.Width + plainX) * 4, e = (effectY * shot.Width + effectX) * 4;
        float luminance = 0.2125f * shot.Pixels[p] + 0.7154f * shot.Pixels[p + 1] + 0.0721f * shot.Pixels[p + 2];
        Assert.InRange(shot.Pixels[e], luminance - 6, luminance + 6);
    }

    // A world-space canvas of 3 × 1 world units at (0, -2): pixels (532..748, 468..540), a cream plate
    // with a white text outlined in dark brown; the window around it keeps the camera's background.
    [DisplayFact]
    public void A_world_space_canvas_draws_its_outlined_text_at_its_place_and_nothing_else()
    {
        var shot = WorldTextShotOnce.Value;
        (int R, int G, int B) At(int x, int y)
        {
            int i = (y * shot.Width + x) * 4;
            return (shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2]);
        }
        static bool Near((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) < 12 && Math.Abs(a.G - b.G) < 12 && Math.Abs(a.B - b.B) < 12;
        var background = (51, 25, 153);
        foreach (var (x, y) in new[] { (10, 10), (1270, 10), (640, 200), (640, 600), (10, 710), (1270, 710), (500, 504), (780, 504) })
            Assert.True(Near(At(x, y), background), $"pixel ({x}, {y}) is {At(x, y)}, expected the background {background}");
        Assert.True(Near(At(545, 480), (255, 242, 217)), $"the plate at (545, 480) is {At(545, 480)}");
        int white = 0, brown = 0;
        for (int y = 470; y < 540; y++)
            for (int x = 560; x < 720; x++)
            {
                var p = At(x, y);
                if (Near(p, (255, 255, 255))) white++;
                if (Near(p, (135, 47, 10))) brown++;
            }
        Assert.True(white > 20 && brown > 20, $"the text shows {white} white and {brown} outline pixels");
    }

    private static readonly Lazy<Texture2D> WorldTextShotOnce = new(() => Shot("--world-text"));

    private static readonly Lazy<Texture2D> EffectsShotOnce = new(() => Shot("--effects"));

    private static readonly Lazy<Texture2D> ShotOnce = new(() => Shot());

    private static Texture2D Shot(params string[] scene)
    {
        var file = Path.Combine(Path.GetTempPath(), "tw-showcase-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = Run([.. scene, "--frames", "20", "--screenshot", file]);
        Assert.True(code == 0, output);
        var tex = Texture2D.Load(file);
        Assert.NotNull(tex);
        File.Delete(file);
        Assert.Equal(1280, tex!.Width);
        return tex;
    }
}
