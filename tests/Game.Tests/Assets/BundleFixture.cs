/*
 * Lets tests load assets from bundles they write themselves. The constructor points the static
 * data paths at a temporary root, Bundle writes files and gathers dependencies, and Start turns
 * these into the manifest and steps the host until a loader exists. Add bundles before Start, and
 * use Loader only after it. Dispose puts the static state back.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Vorn.Framework.Asset;

namespace Game.Tests.Assets;

/// <summary>
/// A headless engine in bundle mode over small bundles written into temporary data folders.
/// Add bundles and configuration entries, then <see cref="Start"/> loads the manifest.
/// </summary>
public sealed class BundleFixture : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    public readonly string Root = Path.Combine(Path.GetTempPath(), "tw-bundles-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string[]> _deps = new();
    /// <summary>
    /// Read in a field initialiser, after the host has started and before the constructor body
    /// replaces the path.
    /// </summary>
    private readonly string _oldStreaming = AppPaths.StreamingDataPath;
    private readonly string _oldPersistent = AppPaths.PersistentDataPath;
    public ResourceManager Resources = null!;

    public BundleFixture()
    {
        AppPaths.StreamingDataPath = Path.Combine(Root, "stream");
        AppPaths.PersistentDataPath = Path.Combine(Root, "persistent");
        // Runs after the paths are redirected; Bundle later needs the asset map to be non-null.
        AssetBundleData.InitData();
    }

    public string StreamBundles => Path.Combine(AppPaths.StreamingDataPath, "AssetData", "Bundle");
    public string PersistentBundles => Path.Combine(AppPaths.PersistentDataPath, "AssetData", "Bundle");

    public static byte[] Png(int w = 4, int h = 4)
    {
        var tex = new Texture2D(w, h);
        // SavePng writes to a path, so the bytes take a detour through a uniquely named file that
        // is deleted once read.
        var file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".png");
        tex.SavePng(file);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        return bytes;
    }

    /// <summary>Writes a bundle to the read-only folder (or the persistent one) and maps its assets in the configuration.</summary>
    public BundleWriter Bundle(string name, Action<BundleWriter> fill, string[]? deps = null, bool persistent = false, bool configure = true)
    {
        var w = new BundleWriter(name);
        fill(w);
        w.Save(Path.Combine(persistent ? PersistentBundles : StreamBundles, name));
        // Recorded for each bundle, even when configure is false, because the manifest is built
        // from this map.
        _deps[name] = deps ?? Array.Empty<string>();
        // TryAdd keeps the first mapping: if two bundles hold the same asset path, it stays with
        // the one added first.
        if (configure)
            foreach (var a in w.Assets) AssetBundleData.m_ABPathDic!.TryAdd(a.Path, name);
        return w;
    }

    public static void AddSprite(BundleWriter w, string path, string name = "s")
    {
        var file = "pages/" + name + ".png";
        w.AddFile(file, Png());
        // The 4 by 4 rectangle covers the whole page, as it matches the default size in Png;
        // change both together.
        w.AddAsset(path, AssetKind.Sprite, file, new SpriteInfo { Name = name, Rect = new float[] { 0, 0, 4, 4 } });
    }

    public static void AddTemplate(BundleWriter w, string path, string json) => w.AddAsset(path, AssetKind.Template, Encoding.UTF8.GetBytes(json), ".json");

    /// <summary>Writes the manifest bundle and runs the manifest load, as start-up does in bundle mode.</summary>
    public void Start()
    {
        BundleWriter.SaveManifest(Path.Combine(StreamBundles, "Bundle"), new AssetBundleManifest(_deps));
        Resources = new GameObject("ResourceManager").AddComponent<ResourceManager>();
        // The load runs as a routine over several frames, so the host is stepped until the loader
        // appears, and the assertion fails if the limit is reached first.
        Resources.StartRoutine(Resources.LoadManifest());
        Assert.True(Host.StepUntil(() => AssetManager.Loader != null, 10));
    }

    public AssetBundleLoader Loader => (AssetBundleLoader)AssetManager.Loader!;

    public void Dispose()
    {
        Host.Dispose();
        AppPaths.StreamingDataPath = _oldStreaming;
        AppPaths.PersistentDataPath = _oldPersistent;
        // Clears the static maps so that no entry of this fixture reaches a later test.
        AssetBundleData.m_ABPathDic = null;
        AssetBundleData.m_BundleFullPathDic = null;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
