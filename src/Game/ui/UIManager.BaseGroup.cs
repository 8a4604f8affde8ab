using System.Numerics;
using Engine;
using Engine.UI;

// The base-group pages: a swipeable row of full-width pages on the base-group canvas, below the
// bottom button bar. Base-group forms sit on the page their asset names.
public partial class UIManager
{
    public BaseGroupUICtrl? BaseGroupCtrl;
    public readonly List<Transform> BaseGroupPoints = new();
    public int m_BaseUINum = 5;
    public bool m_BaseUICanMove = true;

    /// <summary>Makes the page container and its pages on the base-group canvas, once.</summary>
    public void CreateBaseGroup()
    {
        if (BaseGroupObj != null) return;
        var canvas = GetCanvasOf(Define_Layer.UICanvasGroup.BaseGroup);
        if (canvas == null) return;
        BaseGroupObj = new GameObject("BaseGroup") { Layer = (int)Define_Layer.Layer.UI };
        BaseGroupObj.Transform.SetParent(canvas.Transform, false);
        var rect = BaseGroupObj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // An invisible surface, so a swipe anywhere over the pages reaches the container.
        var surface = BaseGroupObj.AddComponent<Image>();
        surface.Color = new Color(1, 1, 1, 0);
        BaseGroupCtrl = BaseGroupObj.AddComponent<BaseGroupUICtrl>();
        BaseGroupCtrl.PageCount = m_BaseUINum;
        var width = BaseGroupCtrl.PageWidth;
        BaseGroupPoints.Clear();
        for (var i = 0; i < m_BaseUINum; i++)
        {
            var page = new GameObject("BaseGroupPoint_" + i) { Layer = (int)Define_Layer.Layer.UI };
            page.Transform.SetParent(BaseGroupObj.Transform, false);
            var pageRect = page.AddComponent<RectTransform>();
            pageRect.AnchorMin = new Vector2(0, 0);
            pageRect.AnchorMax = new Vector2(0, 1);
            pageRect.Pivot = new Vector2(0, 0.5f);
            pageRect.SizeDelta = new Vector2(width, 0);
            pageRect.AnchoredPosition = new Vector2(i * width, 0);
            BaseGroupPoints.Add(page.Transform);
        }
        BaseGroupCtrl.MoveToIndex(0);
    }

    /// <summary>Turns <paramref name="pages"/> pages (negative: back), within the first and last page.</summary>
    public static void BaseUIMove(int pages)
    {
        var ctrl = Instance?.BaseGroupCtrl;
        if (ctrl == null || !CheckBaseUICanMove()) return;
        ctrl.MoveToIndex(ctrl.CurrentIndex + pages);
    }

    public static void BaseUIMoveToIndex(int index) => Instance?.BaseGroupCtrl?.MoveToIndex(index);

    public static void SetBaseUICanMove(bool canMove)
    {
        if (Instance != null) Instance.m_BaseUICanMove = canMove;
    }

    public static bool CheckBaseUICanMove() => Instance?.m_BaseUICanMove ?? false;
}
