namespace Game.Tests.Framework;

/// <summary>
/// The game's folders form layers; a folder may name types of its own layer and of the layers
/// below it, never of one above. Shared definitions live in framework/definitions.
/// </summary>
public sealed class LayeringTests
{
    // Bottom first. The tables and the framework lean on each other and form one layer.
    private static readonly string[][] Layers =
    [
        ["framework", "tables"],
        ["server"],
        ["ui"],
        ["world"],
        ["stage"],
        ["meta"],
        ["app"],
    ];

    private static int LayerOf(string folder)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Layers[i].Contains(folder)) return i;
        return -1;
    }

    [Fact]
    public void EveryFolderOfTheGameHasALayer()
    {
        var source = new SourceLayers(Path.Combine(SourceLayers.RepoRoot, "src", "Game"));
        var unplaced = source.Files.Select(f => f.Folder).Distinct().Where(f => LayerOf(f) < 0).ToList();
        Assert.True(unplaced.Count == 0, "folders without a layer (files at the top count as \"\"): " + string.Join(", ", unplaced));
    }

    [Fact]
    public void NoFolderNamesATypeOfALayerAboveIt()
    {
        var source = new SourceLayers(Path.Combine(SourceLayers.RepoRoot, "src", "Game"));
        var upward = new List<string>();
        foreach (var file in source.Files)
        {
            var layer = LayerOf(file.Folder);
            if (layer < 0) continue;
            foreach (var name in source.NamesUsedIn(file))
            {
                var folders = source.Declared[name];
                if (folders.All(f => LayerOf(f) > layer))
                    upward.Add($"{file.Path} names {name} of {string.Join("+", folders.Order())}/");
            }
        }
        Assert.True(upward.Count == 0, "names of a layer above:\n" + string.Join("\n", upward.Order()));
    }

    /// <summary>
    /// A type spread over several folders (the game manager, the contexts, the data centre) must not
    /// let a lower folder reach a member that a higher folder's part adds: each part belongs to its
    /// folder's layer.
    /// </summary>
    [Fact]
    public void NoFolderReachesAMemberThatALayerAboveAddsToASharedType()
    {
        var source = new SourceLayers(Path.Combine(SourceLayers.RepoRoot, "src", "Game"));
        var spread = source.SpreadMembers();
        // The lowest layer declaring each member name anywhere: an access by a common name (Start,
        // Init) cannot be told apart from the same name of another type there, so only names no
        // lower file declares are held against the file.
        var lowest = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in source.Files)
        {
            var l = LayerOf(f.Folder);
            if (l < 0) continue;
            foreach (var name in SourceLayers.MembersDeclaredIn(f))
                lowest[name] = Math.Min(l, lowest.GetValueOrDefault(name, int.MaxValue));
        }
        var upward = new List<string>();
        foreach (var file in source.Files)
        {
            var layer = LayerOf(file.Folder);
            if (layer < 0) continue;
            var types = source.NamesUsedIn(file).Where(spread.ContainsKey).ToList();
            // The type's own parts in the file's folder count as naming it.
            types.AddRange(spread.Where(t => t.Value.ContainsKey(file.Folder) && SourceLayersMentions(file, t.Key)).Select(t => t.Key));
            if (types.Count == 0) continue;
            var used = SourceLayers.MembersUsedIn(file).ToHashSet(StringComparer.Ordinal);
            foreach (var type in types.Distinct())
            {
                var parts = spread[type];
                var visible = parts.Where(p => LayerOf(p.Key) <= layer).SelectMany(p => p.Value).ToHashSet(StringComparer.Ordinal);
                foreach (var (folder, members) in parts)
                {
                    if (LayerOf(folder) <= layer) continue;
                    foreach (var member in members.Where(m => used.Contains(m) && !visible.Contains(m) && lowest.GetValueOrDefault(m, int.MaxValue) > layer))
                        upward.Add($"{file.Path} reaches {type}.{member}, added in {folder}/");
                }
            }
        }
        Assert.True(upward.Count == 0, "members of a layer above:\n" + string.Join("\n", upward.Distinct().Order()));
    }

    /// <summary>
    /// The game context holds the framework's state and a store of the layers' state objects; a part
    /// of it, or of a layer's state, added in another file would let a lower layer reach a member
    /// through it again.
    /// </summary>
    [Fact]
    public void TheGameContextAndEachLayersStateAreOneTypeInOneFile()
    {
        var source = new SourceLayers(Path.Combine(SourceLayers.RepoRoot, "src", "Game"));
        var states = source.Files.SelectMany(f => System.Text.RegularExpressions.Regex.Matches(f.Code, @"\.Layer<(\w+)>\(\)").Select(m => m.Groups[1].Value));
        var found = new List<string>();
        foreach (var type in states.Append("GameContext").Distinct())
        {
            var files = source.Files.Where(f => System.Text.RegularExpressions.Regex.IsMatch(f.Code, @"\b(?:class|struct|record)\s+" + type + @"\b")).ToList();
            if (files.Count != 1) found.Add($"{type} is declared in {files.Count} files: {string.Join(", ", files.Select(f => f.Path))}");
            found.AddRange(files.Where(f => SourceLayersMentions(f, type)).Select(f => $"{f.Path} declares {type} partial"));
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.Equal("framework/core/GameContext.cs", source.Files.Single(f => System.Text.RegularExpressions.Regex.IsMatch(f.Code, @"\bclass\s+GameContext\b")).Path);
    }

    private static bool SourceLayersMentions(SourceLayers.SourceFile file, string type)
        => System.Text.RegularExpressions.Regex.IsMatch(file.Code, @"\bpartial\s+\w+\s+" + type + @"\b");

    [Fact]
    public void OnlyTheEnginesHostsNameATypeOfItsBackend()
    {
        var source = new SourceLayers(Path.Combine(SourceLayers.RepoRoot, "src", "Engine"));
        var found = new List<string>();
        foreach (var file in source.Files)
        {
            if (file.Folder is "Backend" or "Hosting") continue;
            foreach (var name in source.NamesUsedIn(file))
                if (source.Declared[name].All(f => f == "Backend")) found.Add($"{file.Path} names {name}");
        }
        Assert.True(found.Count == 0, "engine modules that lean on the backend:\n" + string.Join("\n", found.Order()));
    }

    [Fact]
    public void TheEngineHoldsNoWordOfTheGame()
    {
        var words = new[] { GameIdentity.Title, GameIdentity.AppName }
            .Concat(GameIdentity.SortingLayers.Where(l => l != Engine.SortingLayer.DefaultName));
        var engine = Path.Combine(SourceLayers.RepoRoot, "src", "Engine");
        var found = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(p => words.Where(w => File.ReadAllText(p).Contains(w, StringComparison.OrdinalIgnoreCase))
                .Select(w => $"{Path.GetRelativePath(engine, p)}: {w}"))
            .ToList();
        Assert.True(found.Count == 0, "game words in the engine:\n" + string.Join("\n", found));
    }
}
