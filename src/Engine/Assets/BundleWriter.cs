using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Writes bundle archives (the content build, and tests that need small bundles).</summary>
public sealed class BundleWriter
{
    private readonly BundleIndex _index;
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public BundleWriter(string bundleName) => _index = new BundleIndex { Name = bundleName };

    public string Name => _index.Name;
    public IReadOnlyList<BundleEntry> Assets => _index.Assets;

    /// <summary>Adds a file to the archive (shared by several entries, such as an atlas page).</summary>
    public BundleWriter AddFile(string file, byte[] bytes)
    {
        _files[file] = bytes;
        return this;
    }

    public BundleWriter AddAsset(string assetPath, AssetKind kind, string file, SpriteInfo? sprite = null)
    {
        _index.Assets.Add(new BundleEntry { Path = assetPath, Kind = kind, File = file, Sprite = sprite });
        return this;
    }

    /// <summary>Adds a picture or sprite whose page is the built-in resource at <paramref name="resourcePath"/>.</summary>
    public BundleWriter AddBuiltInPageAsset(string assetPath, AssetKind kind, string resourcePath, SpriteInfo? sprite = null)
    {
        _index.Assets.Add(new BundleEntry { Path = assetPath, Kind = kind, Resource = resourcePath, Sprite = sprite });
        return this;
    }

    /// <summary>Adds an asset with its own file named after it.</summary>
    public BundleWriter AddAsset(string assetPath, AssetKind kind, byte[] bytes, string extension)
    {
        var file = "files/" + assetPath + extension;
        AddFile(file, bytes);
        return AddAsset(assetPath, kind, file);
    }

    public BundleWriter AddText(string assetPath, AssetKind kind, string text, string extension = ".json")
        => AddAsset(assetPath, kind, Encoding.UTF8.GetBytes(text), extension);

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            // Fixed entry times keep a rebuilt bundle byte for byte the same.
            var stamp = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
            void Put(string name, byte[] bytes, CompressionLevel level)
            {
                var e = zip.CreateEntry(name, level);
                e.LastWriteTime = stamp;
                using var s = e.Open();
                s.Write(bytes);
            }
            Put(BundleIndex.EntryName, JsonSerializer.SerializeToUtf8Bytes(_index, BundleIndex.Json), CompressionLevel.Optimal);
            foreach (var (name, bytes) in _files.OrderBy(f => f.Key, StringComparer.Ordinal))
                Put(name, bytes, IsCompressed(name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return ms.ToArray();
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, ToBytes());
    }

    /// <summary>Writes the manifest bundle (named after its file, "Bundle" in the game) holding the manifest asset.</summary>
    public static void SaveManifest(string path, AssetBundleManifest manifest)
        => new BundleWriter(Path.GetFileName(path))
            .AddText(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson())
            .Save(path);

    private static bool IsCompressed(string name)
    {
        var ext = Path.GetExtension(name).ToLowerInvariant();
        return ext is ".png" or ".jpg" or ".jpeg" or ".ogg" or ".mp3";
    }
}
