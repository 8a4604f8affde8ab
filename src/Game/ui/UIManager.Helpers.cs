using Engine;
using Engine.UI;
using GameTable;

// The manager's smaller services: closing a form by id, going back to the form closed last, the
// canvases, a form's component, and sprites for images cached by asset path.
public partial class UIManager
{
    /// <summary>Sprites set through <see cref="SetImage"/>, by asset path; each path is loaded once.</summary>
    public readonly Dictionary<string, Sprite> m_AllSprit = new();
    [NotCopied] private readonly Dictionary<string, List<Action<Sprite?>>> m_SpriteLoads = new();

    /// <summary>The stack entry of a form id; none when the form is not on the stack.</summary>
    public static UIStackInfo? GetStackElement(int id)
    {
        var self = Instance;
        if (self == null) return null;
        foreach (var entry in self.UIStack)
            if (entry.id == id) return entry;
        return null;
    }

    /// <summary>Takes a form off the stack, wherever it stands, and tells it it is closed.</summary>
    public static void ClosUIByID(UIDefine ui)
    {
        var self = Instance;
        if (self == null || GetStackElement((int)ui) is not { } element) return;
        var above = new Stack<UIStackInfo>();
        while (self.UIStack.Count > 0 && self.UIStack.Peek().id != element.id) above.Push(self.UIStack.Pop());
        var closed = self.Pop();
        while (above.Count > 0) self.UIStack.Push(above.Pop());
        closed.form?.GetComponent<IUIBase>()?.SetUIActive(false);
        if (closed.layer is (int)Define_Layer.UICanvasGroup.BaseGroup or (int)Define_Layer.UICanvasGroup.BaseFullGroup)
            self.LastUIID = closed.id;
    }

    /// <summary>Closes the top form and opens again the one closed before it.</summary>
    public static void CloseAndShowLastUI()
    {
        var self = Instance;
        if (self == null) return;
        var last = self.LastUIID;
        CloseUI();
        if (last > 0 && last != self.UIStack.FirstOrDefault().id) ShowUI((UIDefine)last);
    }

    /// <summary>Shows or closes a form by id: the one switch for callers that decide at run time.</summary>
    public static void OnDealUILogic(UIDefine ui, bool isShow, object? param = null)
    {
        if (isShow) ShowUI(ui, param);
        else ClosUIByID(ui);
    }

    /// <summary>The canvas of a canvas group; none before the manager has started or for a group without one.</summary>
    public static Canvas? GetCanvas(Define_Layer.UICanvasGroup group) => Instance?.GetCanvasOf(group);

    /// <summary>Puts an object under the canvas of a group, keeping its layout; false when there is no such canvas.</summary>
    public static bool AddToCanvas(GameObject go, Define_Layer.UICanvasGroup group)
    {
        if (GetCanvas(group) is not { } canvas) return false;
        go.Transform.SetParent(canvas.Transform, false);
        go.Layer = canvas.GameObject.Layer;
        return true;
    }

    /// <summary>The component of a loaded form; none while the form has not been loaded.</summary>
    public static T? GetUIController<T>(UIDefine ui) where T : Component
        => Instance != null && Instance.UICache.TryGetValue((int)ui, out var form) && form ? form.GetComponent<T>() : null;

    /// <summary>No touch effect of its own: the touch feedback is the widget's (it is left empty).</summary>
    public static void CreatTouchEffect()
    {
    }

    /// <summary>The load callback of a touch effect: a loaded effect goes under the tips canvas.</summary>
    public static void OnLoadTouchEffect(GameObject? effect)
    {
        if (effect != null && !AddToCanvas(effect, Define_Layer.UICanvasGroup.TipsGroup)) Destroy(effect);
    }

    /// <summary>Puts the sprite of an asset path into an image; the sprite is loaded once and kept for later images.</summary>
    public static void SetImage(Image? image, string? assetPath)
    {
        var self = Instance;
        if (self == null || image == null || string.IsNullOrEmpty(assetPath) || assetPath == "0") return;
        if (self.m_AllSprit.TryGetValue(assetPath, out var cached))
        {
            image.Sprite = cached;
            return;
        }
        void Set(Sprite? sprite)
        {
            if (sprite != null && image) image.Sprite = sprite;
        }
        if (self.m_SpriteLoads.TryGetValue(assetPath, out var waiting))
        {
            waiting.Add(Set);
            return;
        }
        self.m_SpriteLoads[assetPath] = [Set];
        UIAssets.Load<Sprite>(assetPath, sprite =>
        {
            if (!self.m_SpriteLoads.Remove(assetPath, out var done)) return;
            if (sprite != null) self.m_AllSprit[assetPath] = sprite;
            else Log.Error("SetImage: no sprite at " + assetPath);
            foreach (var set in done) set(sprite);
        });
    }

    /// <summary>The sprite named by a game config row (its value is the asset path).</summary>
    public static void SetQualityImage(Image? image, int configId) => SetImage(image, TableManager.GetGameConfigByID(configId)?.Value);

    /// <summary>The sprite of a kind from a game config row whose value lists one asset path per kind, separated by "#" (kind 1 first).</summary>
    public static void SetQualityImageByType(Image? image, int configId, int type)
    {
        var paths = TableManager.GetGameConfigByID(configId)?.Value?.Split('#');
        if (paths == null || type < 1 || type > paths.Length)
        {
            Log.Error($"SetQualityImageByType: game config {configId} has no picture of kind {type}");
            return;
        }
        SetImage(image, paths[type - 1].Trim());
    }
}
