using System.Reflection;
using System.Text;
using Engine;

namespace ContentBuilder;

/// <summary>
/// The check that needs the game itself: every component type a template or scene names must be a
/// component of the engine or the game. It runs once the game is compiled, with its assembly loaded.
/// </summary>
internal static class ComponentTypeCheck
{
    public static List<string> Run(string content, string gameAssembly)
    {
        var errors = new List<string>();
        if (!Directory.Exists(content)) return [$"no content folder at {content}"];
        try { Assembly.LoadFrom(gameAssembly); }
        catch (Exception e) when (e is IOException or BadImageFormatException)
        {
            return [$"cannot load the game from {gameAssembly}: {e.Message}"];
        }
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(content, file).Replace('\\', '/');
            var item = ContentLayout.Classify(rel);
            if (item?.Kind is not (AssetKind.Template or AssetKind.Scene)) continue;
            var doc = ObjectDocument.Parse(File.ReadAllText(file, Encoding.UTF8), "content/" + rel);
            if (doc == null) continue;
            foreach (var (obj, type) in doc.UnknownComponentTypes())
                errors.Add($"content/{rel}: object '{obj}' has the component type '{type}', which neither the engine nor the game defines");
        }
        return errors;
    }
}
