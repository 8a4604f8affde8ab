using ContentBuilder;
using Engine;

// Builds the content folder into the game's read-only data ("Data/": bundles, the manifest bundle
// "Bundle" and "AssetBundleConfig.xml") and its built-in resources ("Resources/": atlases and
// built-in templates). The game's build runs it; it stops the build on content that would fail at
// run time, such as a template naming an asset that does not exist.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ContentBuilder <content folder> <output folder>");
    return 2;
}
Log.ConsoleEnabled = false;
using var log = Log.Capture();
var build = new ContentBuild(Path.GetFullPath(args[0]), Path.GetFullPath(args[1]));
var errors = build.Run();
foreach (var e in log.Errors) errors.Add(e);
if (errors.Count > 0)
{
    foreach (var e in errors) Console.Error.WriteLine($"error: {e}");
    return 1;
}
Console.WriteLine(build.Summary);
return 0;
