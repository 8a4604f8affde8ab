using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The base-group page container: full-width pages side by side, paged by a one-finger horizontal
/// swipe. A swipe longer than 5 % of the page width turns one page in its direction; a shorter one
/// springs back.
/// </summary>
public class BaseGroupUICtrl : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float PageTurnShare = 0.05f;

    public int PageCount = 5;
    public int CurrentIndex;
    private bool _dragging;
    private float _dragged;

    private RectTransform Rect => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The width of one page: the width of the canvas the container fills.</summary>
    public float PageWidth
    {
        get
        {
            var width = Rect.ParentRect?.Size.X ?? 0;
            return width > 0 ? width : CommonSetting.DevelopScreenSize.X;
        }
    }

    public void MoveToIndex(int index)
    {
        CurrentIndex = Math.Clamp(index, 0, Math.Max(0, PageCount - 1));
        Rect.AnchoredPosition = new Vector2(-CurrentIndex * PageWidth, 0);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = UIManager.CheckBaseUICanMove();
        _dragged = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        // Screen pixels to canvas units: the page spans the whole screen width.
        var delta = eventData.Delta.X * PageWidth / Math.Max(1, Screen.Width);
        _dragged += delta;
        Rect.AnchoredPosition = new Vector2(-CurrentIndex * PageWidth + _dragged, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        var turn = Math.Abs(_dragged) > PageWidth * PageTurnShare ? (_dragged < 0 ? 1 : -1) : 0;
        MoveToIndex(CurrentIndex + turn);
    }
}
