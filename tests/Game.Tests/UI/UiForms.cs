using Engine;
using Engine.UI;

namespace Game.Tests.UI;

/// <summary>The content folder of the source tree, and form roots built in code.</summary>
internal static class UiForms
{
    // One per thread: the content source keeps caches that are not made for two threads at once.
    [ThreadStatic] private static ContentSource? _content;

    public static ContentSource Content => _content ??= new ContentSource(ContentSource.FindRoot() ?? throw new InvalidOperationException("no content folder"));

    /// <summary>An inactive form root stretched over its canvas, with a full-size raycast background.</summary>
    public static GameObject FormRoot(string name)
    {
        var go = new GameObject(name) { Layer = 5 };
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        go.AddComponent<Image>().Color = Color.Clear;
        return go;
    }
}
