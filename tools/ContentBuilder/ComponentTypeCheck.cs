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
        IAssetResolver? resolver = null;
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(content, file).Replace('\\', '/');
            var item = ContentLayout.Classify(rel);
            if (item?.Kind is not (AssetKind.Template or AssetKind.Scene)) continue;
            var text = File.ReadAllText(file, Encoding.UTF8);
            var doc = ObjectDocument.Parse(text, "content/" + rel);
            if (doc == null) continue;
            var unknown = doc.UnknownComponentTypes();
            foreach (var (obj, type) in unknown)
                errors.Add($"content/{rel}({DocumentLines.LineOfObject(text, obj, $"\"type\"\\s*:\\s*\"{System.Text.RegularExpressions.Regex.Escape(type)}\"")}): object '{obj}' has the component type '{type}', which neither the engine nor the game defines");
            if (unknown.Count > 0) continue;
            // Built once as the game would load it: a field the component lacks, a value of the
            // wrong kind or a reference to no object would otherwise only fail when it loads.
            var fault = doc.FindBuildFault(resolver ??= new StandInAssets(new ContentSource(content)));
            if (fault != null) errors.Add(WithLine($"content/{rel}", text, fault));
        }
        return errors;
    }

    // "content/x.json: object 'A/B': Type.Field: ..." becomes "content/x.json(line): object 'A/B': Type.Field: ...".
    private static string WithLine(string file, string text, string fault)
    {
        var message = fault.StartsWith(file + ": ", StringComparison.Ordinal) ? fault[(file.Length + 2)..] : fault;
        var obj = System.Text.RegularExpressions.Regex.Match(message, "^object '([^']*)'");
        var field = System.Text.RegularExpressions.Regex.Match(message, "unknown field '([^']+)'|\\w+\\.(\\w+)(?:\\.index)?: ");
        var name = field.Success ? (field.Groups[1].Success ? field.Groups[1].Value : field.Groups[2].Value) : null;
        var line = obj.Success
            ? DocumentLines.LineOfObject(text, obj.Groups[1].Value, name == null ? null : $"\"{System.Text.RegularExpressions.Regex.Escape(name)}\"\\s*:")
            : 1;
        return $"{file}({line}): {message}";
    }

    // The content build has checked that every asset a document names exists; this check is about
    // the document's own shape, so an asset stands in as a bare object of the kind asked, loading
    // nothing (the source is asked only for kinds that cannot stand in).
    private sealed class StandInAssets(IAssetResolver source) : IAssetResolver
    {
        public EngineObject? Resolve(string assetPath, Type type)
            => type.IsAbstract || !typeof(EngineObject).IsAssignableFrom(type)
                ? source.Resolve(assetPath, type)
                : (EngineObject)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }
}
