/*
 * Fills one cell of the chest list; Awake finds its widgets, and Init then loads the icon of a map
 * item, which can arrive later.
 */
using Engine;
using Engine.UI;
using GameTable;

/// <summary>One good a chest can yield, in the chest details form: its icon at the sprite's own size.</summary>
public class ShopGoodsItem
{
    public GameObject? gameObject;
    public Text? _count;
    public Image? _icon;
    private int _id;

    public void Awake(GameObject go)
    {
        gameObject = go;
        _icon = go.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        _count = go.Transform.Find("Count")?.GameObject.GetComponent<Text>();
    }

    public int Id => _id;

    public void Init(int id)
    {
        _id = id;
        var path = TableManager.GetMapItemConfigByID(id)?.CapsuleIcon;
        // A path of "0" counts as no picture, just like an empty one.
        if (string.IsNullOrEmpty(path) || path == "0") return;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            // Ignores a sprite that arrives after the icon was destroyed or the cell was given
            // another id.
            if (sprite == null || _icon == null || !_icon || _id != id) return;
            _icon.Sprite = sprite;
            _icon.SetNativeSize();
        });
    }

    public void Destroy()
    {
        if (gameObject != null) EngineObject.Destroy(gameObject);
        gameObject = null;
    }
}
