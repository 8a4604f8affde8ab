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
    public void HeadlessRunStopsAfterTheGivenFramesAndExitsZero()
    {
        var data = TempDir();
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", data);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void UnknownOptionIsRefusedWithUsage()
    {
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(30), "--bogus");
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }

    [Fact]
    public void WindowRunWritesANonBlankScreenshotOfTheLastFrame()
    {
        if (!GameProcess.HasDisplay) return; // needs a display; the CI provides a virtual one
        var data = TempDir();
        var shot = Path.Combine(data, "out.png");
        var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), "--frames", "120", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        var tex = Texture2D.Load(shot);
        Assert.NotNull(tex);
        Assert.Equal(1280, tex!.Width);
        var colours = new HashSet<int>();
        for (int y = 0; y < tex.Height; y += 7)
            for (int x = 0; x < tex.Width; x += 7)
            {
                int i = (y * tex.Width + x) * 4;
                colours.Add(tex.Pixels[i] << 16 | tex.Pixels[i + 1] << 8 | tex.Pixels[i + 2]);
            }
        Assert.True(colours.Count > 1, "the screenshot is a single colour");
    }
}
