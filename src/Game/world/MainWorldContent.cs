using Engine;

/// <summary>
/// Finds the game's content folder (templates, maps, art): the configured one, else the nearest
/// "content" folder above the program, as in a checkout.
/// </summary>
public static class MainWorldContent
{
    public static string? Root
    {
        get
        {
            if (!string.IsNullOrEmpty(AppPaths.ContentSourcePath)) return AppPaths.ContentSourcePath;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "templates"))) return AppPaths.ContentSourcePath = candidate;
            }
            return null;
        }
    }

    public static string? PathOf(string relative)
    {
        var root = Root;
        return root == null ? null : Path.Combine(root, relative);
    }

    /// <summary>Builds the template of a document under the content folder, kept inactive, with the assets it names read from the same folder; null (logged) when missing.</summary>
    public static GameObject? LoadTemplate(string relative)
    {
        var path = PathOf(relative);
        if (path == null || !File.Exists(path))
        {
            Log.Error("no template at " + (path ?? relative));
            return null;
        }
        return ObjectDocument.Parse(File.ReadAllText(path), path)?.BuildTemplate(new ContentSource(Root!));
    }
}
