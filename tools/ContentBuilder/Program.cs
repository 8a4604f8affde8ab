using ContentBuilder;
using Engine;

// Builds the content folder into the game's read-only data ("Data/": bundles, the manifest bundle
// "Bundle" and "AssetBundleConfig.xml") and its built-in resources ("Resources/": atlases and
// built-in templates). The game's build runs it; it stops the build on content that would fail at
// run time, such as a template naming an asset that does not exist.
// "check" runs after the game is compiled: the component types the documents name must exist, and
// the UI path table's rows must be the game's form ids with their templates.
if (args.Length != 2 && !(args.Length == 3 && args[0] == "check"))
{
    Console.Error.WriteLine("usage: ContentBuilder <content folder> <output folder>");
    Console.Error.WriteLine("       ContentBuilder check <content folder> <game assembly>");
    return 2;
}
Log.ConsoleEnabled = false;
using var log = Log.Capture();
ContentBuild? build = null;
List<string> errors;
if (args.Length == 3)
{
    errors = ComponentTypeCheck.Run(Path.GetFullPath(args[1]), Path.GetFullPath(args[2]));
    errors.AddRange(FormPathCheck.Run(Path.GetFullPath(args[1]), Path.GetFullPath(args[2])));
}
else
{
    build = new ContentBuild(Path.GetFullPath(args[0]), Path.GetFullPath(args[1]));
    errors = build.Run();
}
foreach (var e in log.Errors) errors.Add(e);
if (errors.Count > 0)
{
    foreach (var e in errors) Console.Error.WriteLine($"error: {e}");
    return 1;
}
if (build != null) Console.WriteLine(build.Summary);
return 0;
