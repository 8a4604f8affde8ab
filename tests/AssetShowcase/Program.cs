/*
 * Starts the engine host with one Showcase object, which loads sprites and a font in Awake and
 * draws them in OnGUI. The log line tells how many pictures were found and whether the font
 * loaded.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

return GameHost.Run(args, GameIdentity.HostOptions, () => new GameObject("Showcase").AddComponent<Showcase>());

/// <summary>Draws a grid of atlas pictures and a line of English and Chinese text in the game's font.</summary>
internal sealed class Showcase : Behaviour
{
    private const string Line = "Tilewood Bistro 木屋小馆: carrot 胡萝卜, bread 面包, coffee 咖啡";
    private readonly List<Sprite> _sprites = new();
    private Font? _font;

    public override void Awake()
    {
        foreach (var atlas in new[] { "food", "people", "common", "currency", "ui" })
            _sprites.AddRange(Resources.LoadAll<Sprite>("Atlas/" + atlas));
        var bundle = AssetBundle.LoadFromFile(Path.Combine(AppPaths.StreamingDataPath, "AssetData", "Bundle", "fonts" + ContentLayout.BundleExtension));
        _font = bundle?.LoadAsset<Font>("Fonts/WenQuanYiMicroHei");
        _font?.RequestCharacters(Line);
        Log.Info($"showcase: {_sprites.Count} pictures, font {(_font == null ? "missing" : "loaded")}");
    }

    public override void OnGUI()
    {
        var r = Runtime.Renderer;
        r.DrawRect(new Rect(0, 0, Screen.Width, Screen.Height), new Color(0.96f, 0.9f, 0.78f));
        const int cell = 72;
        // At width 1280, (1280 - 20) / 72 gives 17; Max keeps a narrow window from giving 0, which
        // the division below could not take.
        int perRow = Math.Max(1, (Screen.Width - 20) / cell);
        // Seven rows at most: with 17 per row, pictures from index 119 on are not drawn.
        for (int i = 0; i < _sprites.Count && i < perRow * 7; i++)
        {
            var s = _sprites[i];
            // With 17 per row, picture 20 falls in column 3 of row 1, at (226, 82).
            var dest = new Rect(10 + i % perRow * cell, 10 + i / perRow * cell, 64, 64);
            r.DrawTexture(s.Texture, s.Rect, dest, Vector2.Zero, 0, Color.White);
        }
        r.DrawText(_font, Line, new Vector2(20, Screen.Height - 90), 40, 1, new Color(0.25f, 0.15f, 0.1f));
    }
}
