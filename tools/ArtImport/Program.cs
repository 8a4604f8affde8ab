using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

// Renders the chosen Noto emoji to 128 px PNG files under content/art/<atlas>/, and draws the
// game's panels, buttons, bubbles and tiles from simple shapes. Run it by hand when the picture
// list changes; the PNGs are committed, so the build needs neither npm nor this tool:
//
//   npm install --prefix /tmp/noto @iconify-json/noto
//   dotnet run --project tools/ArtImport -- /tmp/noto/node_modules/@iconify-json/noto content/art
//
// "--shapes" draws only the shape pictures (and the character parts cut from imported emoji):
//
//   dotnet run --project tools/ArtImport -- --shapes content/art
//
// "--lessons" draws only the guide's lesson pictures, composed from pictures already there.
const int Size = 128;

if (args.Length == 2 && args[0] == "--lessons")
{
    Console.WriteLine($"{Shapes.DrawLessons(args[1])} pictures written to {args[1]}");
    return 0;
}
if (args.Length == 2 && args[0] == "--shapes")
{
    Console.WriteLine($"{Shapes.DrawAll(args[1])} pictures written to {args[1]}");
    return 0;
}
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ArtImport <folder of @iconify-json/noto> <content/art folder>");
    Console.Error.WriteLine("       ArtImport --shapes <content/art folder>");
    return 2;
}
var iconify = args[0];
var output = args[1];
var listFile = Path.Combine(AppContext.BaseDirectory, "icons.txt");

using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(iconify, "icons.json")));
var set = doc.RootElement;
var icons = set.GetProperty("icons");
int defaultW = set.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
int defaultH = set.TryGetProperty("height", out var h) ? h.GetInt32() : 16;

int failures = 0, written = 0;
foreach (var raw in File.ReadLines(listFile))
{
    var line = raw.Trim();
    if (line.Length == 0 || line.StartsWith('#')) continue;
    var parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
    var (target, name) = (parts[0], parts[1]);
    if (!icons.TryGetProperty(name, out var icon))
    {
        Console.Error.WriteLine($"no icon '{name}' for {target}");
        failures++;
        continue;
    }
    int iw = icon.TryGetProperty("width", out var x) ? x.GetInt32() : defaultW;
    int ih = icon.TryGetProperty("height", out var y) ? y.GetInt32() : defaultH;
    var svgText = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {iw} {ih}\" width=\"{iw}\" height=\"{ih}\">{icon.GetProperty("body").GetString()}</svg>";
    using var svg = new SKSvg();
    if (svg.FromSvg(svgText) is not { } picture)
    {
        Console.Error.WriteLine($"icon '{name}' does not render");
        failures++;
        continue;
    }
    using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        float scale = Math.Min(Size / (float)iw, Size / (float)ih);
        canvas.Translate((Size - iw * scale) / 2, (Size - ih * scale) / 2);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
    }
    Save(bitmap, Path.Combine(output, target + ".png"));
    written++;
}

written += Shapes.DrawAll(output);
Console.WriteLine($"{written} pictures written to {output}");
return failures == 0 ? 0 : 1;

static void Save(SKBitmap bitmap, string path)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var image = SKImage.FromBitmap(bitmap);
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    using var file = File.Create(path);
    data.SaveTo(file);
}
