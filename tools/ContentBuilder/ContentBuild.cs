/*
 * Turns a content folder into bundles, a bundle manifest, an asset-to-bundle config and loose
 * built-in resources. Run first scans the folder, so that every asset path is known before any
 * document is checked against it. It then packs the sprites into atlases, has MapCheck read the
 * layer names from templates and scenes, and passes the remaining items through AddItem. Faults
 * gather in one shared list, and bundles stay in memory until that list is known to be empty. The
 * bundles, manifest and config are saved last.
 */
using System.Text;
using System.Xml;
using Engine;

namespace ContentBuilder;

/// <summary>One run of the content build: classify the files, check the documents, pack the atlases, write bundles and resources.</summary>
internal sealed class ContentBuild
{
    private readonly string _content;
    private readonly string _bundleDir;
    private readonly string _fileDir;
    private readonly string _resources;
    private readonly List<string> _errors = new();
    private readonly List<ContentItem> _items = new();
    /// <summary>
    /// Bundle adds the writers on first use, so a bundle that receives no asset gets no file and no
    /// manifest entry.
    /// </summary>
    private readonly Dictionary<string, BundleWriter> _bundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a bundle to the other bundles its documents name directly. The sorted sets keep the
    /// manifest's order the same from run to run.
    /// </summary>
    private readonly Dictionary<string, SortedSet<string>> _dependencies = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps an asset path to the bundle holding it. It serves the duplicate check, the reference
    /// checks and the written config alike.
    /// </summary>
    private readonly Dictionary<string, string> _bundleOfAsset = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths of what loads without a bundle: the built-in files, and each atlas page with its
    /// sprites.
    /// </summary>
    private readonly HashSet<string> _resourcePaths = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Run has packed the atlases; AddItem relies on it being set by then.
    /// </summary>
    private MapCheck? _mapCheck;

    public ContentBuild(string content, string output)
    {
        _content = content;
        _bundleDir = Path.Combine(output, "Data", "AssetData", "Bundle");
        _fileDir = Path.Combine(output, "Data", "AssetData", "File");
        _resources = Path.Combine(output, "Resources");
    }

    /// <summary>
    /// Only meaningful after Run. The resource count includes atlas pages and their sprites, not
    /// just copied files.
    /// </summary>
    public string Summary => $"content: {_bundles.Count} bundles, {_bundleOfAsset.Count} bundled assets, {_resourcePaths.Count} built-in resources";

    /// <summary>
    /// Returns the instance's own error list, to which Program appends the logged errors. The
    /// collections are never cleared, so each run needs a new instance.
    /// </summary>
    public List<string> Run()
    {
        if (!Directory.Exists(_content)) return new List<string> { $"no content folder at {_content}" };
        // Sorting makes the result independent of the file system's order; of two bundled files
        // with one asset path, the ordinally later one is reported.
        foreach (var file in Directory.EnumerateFiles(_content, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var item = ContentLayout.Classify(Path.GetRelativePath(_content, file).Replace('\\', '/'));
            if (item == null) continue;
            _items.Add(item);
            if (item.Bundle != null)
            {
                if (!_bundleOfAsset.TryAdd(item.AssetPath, item.Bundle)) _errors.Add($"content/{item.RelativePath}: a second asset with the path '{item.AssetPath}'");
            }
            else
            {
                _resourcePaths.Add(item.AssetPath);
            }
        }
        // Atlases come before the document and map checks because packing registers the page and
        // sprite paths that those checks look up.
        foreach (var atlas in _items.Where(i => i.Kind == AssetKind.Sprite).GroupBy(i => ContentLayout.AtlasOf(i)!))
            BuildAtlas(atlas.Key, atlas.ToList());
        _mapCheck = new MapCheck(_content, path => _resourcePaths.Contains(path) || _bundleOfAsset.ContainsKey(path));
        // Every document must be read before AddItem checks the first map, since MapCheck compares
        // a map's layers with the names collected here.
        foreach (var item in _items.Where(i => i.Kind is AssetKind.Template or AssetKind.Scene))
            _mapCheck.ReadDocument("content/" + item.RelativePath, File.ReadAllText(Path.Combine(_content, item.RelativePath)));
        foreach (var item in _items.Where(i => i.Kind != AssetKind.Sprite)) AddItem(item);
        _mapCheck.CheckNamedLayers(_errors);
        // Stopping here leaves the bundles of an earlier run in place. Atlas pages and built-in
        // files have already been written by this point.
        if (_errors.Count > 0) return _errors;

        // Clearing the folder removes bundles that the content no longer produces.
        if (Directory.Exists(_bundleDir)) Directory.Delete(_bundleDir, true);
        Directory.CreateDirectory(_bundleDir);
        foreach (var b in _bundles.Values) b.Save(Path.Combine(_bundleDir, b.Name));
        // Each bundle gets an entry, with an empty array when it depends on nothing. Dependencies
        // are direct only: if a names b and b names c, a lists just b.
        var manifest = new AssetBundleManifest(_bundles.Keys.ToDictionary(n => n, n => _dependencies.TryGetValue(n, out var d) ? d.ToArray() : Array.Empty<string>()));
        BundleWriter.SaveManifest(Path.Combine(_bundleDir, "Bundle"), manifest);
        WriteConfig();
        return _errors;
    }

    private void BuildAtlas(string atlas, List<ContentItem> items)
    {
        var pictures = new List<(string, Texture2D)>();
        foreach (var item in items)
        {
            var tex = Texture2D.Load(Path.Combine(_content, item.RelativePath));
            // Carries on with the other pictures so that one run reports each unreadable one; the
            // recorded error still keeps Run from saving bundles.
            if (tex == null) { _errors.Add($"content/{item.RelativePath}: not a readable picture"); continue; }
            pictures.Add((Path.GetFileNameWithoutExtension(item.RelativePath), tex));
        }
        var packed = AtlasPacker.Pack(pictures, out var error);
        if (packed == null) { _errors.Add($"content/art/{atlas}: {error}"); return; }
        var (page, sprites) = packed.Value;

        // A page is decoded on the frame that first draws from it: QOI decodes it in well under half
        // the time a PNG takes, with the same pixels.
        var pagePath = Path.Combine(_resources, "Atlas", atlas + ".qoi");
        Directory.CreateDirectory(Path.GetDirectoryName(pagePath)!);
        if (!page.SaveQoi(pagePath)) { _errors.Add($"cannot write {pagePath}"); return; }
        var sheet = new SpriteSheet { Texture = atlas + ".qoi", Sprites = sprites };
        File.WriteAllText(Path.Combine(_resources, "Atlas", atlas + SpriteSheet.Extension), sheet.ToJson());
        _resourcePaths.Add("Atlas/" + atlas);
        // For an atlas "ui" with a sprite "ok", documents can now name "Atlas/ui" and
        // "Atlas/ui/ok".
        foreach (var s in sprites) _resourcePaths.Add($"Atlas/{atlas}/{s.Name}");

        // The bundle's sprites are cut from the built-in page, so that one texture serves the bundle's
        // callers and the built-in ones alike.
        var bundle = Bundle(items[0].Bundle!);
        var pageResource = "Atlas/" + atlas;
        var folder = ContentLayout.AtlasAssetFolder(items[0]);
        bundle.AddBuiltInPageAsset(folder, AssetKind.Texture, pageResource);
        foreach (var s in sprites) bundle.AddBuiltInPageAsset($"{folder}/{s.Name}", AssetKind.Sprite, pageResource, s);
        // The scan registered only the single pictures; this entry lets a document name the atlas
        // folder as a whole.
        _bundleOfAsset[folder] = bundle.Name;
    }

    /// <summary>
    /// Handles one item that is not a sprite: it is checked by kind, then copied to the resources
    /// or added to its bundle. An item that fails a check is left out.
    /// </summary>
    private void AddItem(ContentItem item)
    {
        var file = Path.Combine(_content, item.RelativePath);
        var bytes = File.ReadAllBytes(file);
        if (item.Kind is AssetKind.Template or AssetKind.Scene && !CheckDocument(item, bytes)) return;
        // A map the game's reader cannot read would only fail when its scene loads.
        if (file.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase))
        {
            var map = Engine.Tiled.TmxReader.Load(file);
            if (map == null)
            {
                _errors.Add($"content/{item.RelativePath}: the game's map reader cannot read it");
                return;
            }
            _mapCheck!.Check("content/" + item.RelativePath, item.AssetPath, file, map, _errors);
        }
        // A null result adds nothing to _errors here, so such a fault can only surface through the
        // log that Program captures and appends after Run.
        if (item.Kind == AssetKind.Material && MaterialDocument.Parse(Encoding.UTF8.GetString(bytes), item.AssetPath, "content/" + item.RelativePath) == null) return;
        if (item.Kind == AssetKind.SkeletonClip && Engine.Animation.SkeletonClipDocument.Parse(Encoding.UTF8.GetString(bytes), Path.GetFileNameWithoutExtension(file), "content/" + item.RelativePath) == null) return;
        if (item.Bundle == null)
        {
            var target = Path.Combine(_resources, item.AssetPath + Path.GetExtension(file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
            return;
        }
        Bundle(item.Bundle).AddAsset(item.AssetPath, item.Kind, bytes, Path.GetExtension(file).ToLowerInvariant());
    }

    // A document may name any bundled asset or built-in resource; a built-in template only built-in
    // resources, since the built-in resources load without any bundle.
    private bool CheckDocument(ContentItem item, byte[] bytes)
    {
        var doc = ObjectDocument.Parse(Encoding.UTF8.GetString(bytes), "content/" + item.RelativePath);
        if (doc == null) return false;
        bool ok = true;
        foreach (var asset in doc.AssetReferences)
        {
            bool builtin = _resourcePaths.Contains(asset);
            bool bundled = _bundleOfAsset.TryGetValue(asset, out var owner);
            if (item.Bundle == null ? !builtin : !builtin && !bundled)
            {
                _errors.Add(bundled
                    ? $"content/{item.RelativePath}: names the asset '{asset}', which lives in a bundle; a built-in template can only name built-in resources"
                    : $"content/{item.RelativePath}: names the asset '{asset}', which content/ does not hold");
                // Keeps looping so that every bad reference in the document is reported, not just
                // the first.
                ok = false;
                continue;
            }
            // A document in bundle "a" naming an asset of bundle "b" records "b" under "a".
            // References within one bundle and purely built-in assets record nothing.
            if (item.Bundle != null && bundled && owner != item.Bundle)
            {
                if (!_dependencies.TryGetValue(item.Bundle, out var deps)) _dependencies[item.Bundle] = deps = new SortedSet<string>(StringComparer.Ordinal);
                deps.Add(owner!);
            }
        }
        return ok;
    }

    private BundleWriter Bundle(string name)
    {
        if (!_bundles.TryGetValue(name, out var b)) _bundles[name] = b = new BundleWriter(name);
        return b;
    }

    private void WriteConfig()
    {
        Directory.CreateDirectory(_fileDir);
        // UTF8Encoding(false) writes the file without a byte order mark.
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        using var w = XmlWriter.Create(Path.Combine(_fileDir, "AssetBundleConfig.xml"), settings);
        w.WriteStartElement("AssetBundleConfig");
        // Lists bundled assets only, atlas folders included, in ordinal order so that unchanged
        // content gives the same file.
        foreach (var (asset, bundle) in _bundleOfAsset.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            w.WriteStartElement("ABList");
            w.WriteAttributeString("AssetName", asset);
            w.WriteAttributeString("BundleName", bundle);
            w.WriteEndElement();
        }
        w.WriteEndElement();
    }
}
