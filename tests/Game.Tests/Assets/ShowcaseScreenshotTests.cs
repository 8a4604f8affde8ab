/*
 * Runs the separate showcase program for 20 frames, has it save a screenshot, and judges that
 * picture by pixel counts in fixed regions. The upper region must hold many colours, and the strip
 * below must hold enough dark pixels, with its Chinese part counted on its own. The coordinates
 * depend on the showcase's layout.
 */
using System.Diagnostics;
using Engine;
using Game.Tests.Host;

namespace Game.Tests.Assets;

/// <summary>Opens a real window over the built content and checks that pictures and the font's Latin and Chinese text show.</summary>
[Collection("Global")]
public sealed class ShowcaseScreenshotTests
{
    private static string ShowcaseDll
    {
        get
        {
            // The tests run from a folder like bin/Debug/net10.0, so the parent's name gives the
            // build configuration to look for in the showcase's own output.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            var config = dir.Parent!.Name;
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tilewood.slnx"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "tests", "AssetShowcase", "bin", config, "net10.0", "AssetShowcase.dll");
        }
    }

    [DisplayFact]
    public void The_window_shows_imported_pictures_and_english_and_chinese_text()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"showcase-{Guid.NewGuid():N}.png");
        var (code, output) = GameProcess.RunDll(ShowcaseDll, TimeSpan.FromSeconds(60), null, "--frames", "20", "--screenshot", shot);
        Assert.True(code != -1, "the showcase did not finish");
        Assert.Contains("font loaded", output);

        var image = Texture2D.Load(shot)!;
        // Deleted before the pixel assertions, so a failed one leaves no file behind.
        File.Delete(shot);
        var pictureColours = new HashSet<int>();
        for (int y = 10; y < 430; y += 3)
            for (int x = 10; x < 1220; x += 3)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                // Keeping the top 5 bits of each channel merges near-equal shades: red 248 to 255
                // becomes 31.
                pictureColours.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
            }
        int ink = 0;
        for (int y = 620; y < 680; y++)
            for (int x = 20; x < 1100; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (r < 120 && g < 100 && b < 90) ink++;
            }
        // These columns lie inside the strip above; without a separate count, Latin text alone
        // could reach the total.
        int chineseInk = 0;
        for (int y = 620; y < 680; y++)
            for (int x = 268; x < 370; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                if (r < 120 && g < 100 && b < 90) chineseInk++;
            }

        Assert.True(pictureColours.Count > 500, $"only {pictureColours.Count} colours where the pictures should be");
        Assert.True(ink > 3000, $"only {ink} text pixels");
        Assert.True(chineseInk > 400, $"only {chineseInk} pixels where the Chinese name should be");
    }
}
