using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>
/// The bobbing arrow the task search uses to point out a map item or a place: it bobs up, down and
/// up over three seconds and hides, or hides at once when the item it points at is touched or an
/// area is bought.
/// </summary>
public class SearchArrow : Behaviour
{
    public Transform? m_SwarchArrow;

    [NotCopied] public Obj_MapItem? m_Obj_MapItem;
    [NotCopied] public float m_PosY;

    public override void Start()
    {
        foreach (var r in GameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.SortingLayerName = MainWorldFloatItemManager.SortingLayer;
        GameObject.SetActive(false);
        m_PosY = (m_SwarchArrow?.LocalPosition.Y ?? 0) - 0.5f;
        GameManager.eventModule?.AddListener<Obj_MapItem>(EMWStateGestureType.E_Tap, OnMapItemTapped);
        var manager = GameManager.mainWorldMapItemManager;
        if (manager != null) manager.OnAreaBought += OnAreaBought;
    }

    public override void OnDestroy()
    {
        GameManager.eventModule?.RemoveListener<Obj_MapItem>(EMWStateGestureType.E_Tap, OnMapItemTapped);
        var manager = GameManager.mainWorldMapItemManager;
        if (manager != null) manager.OnAreaBought -= OnAreaBought;
        KillPlayeEffect();
    }

    public GameObject GetArrow() => GameObject;

    public void PlayeEffect(Obj_MapItem item)
    {
        var position = item.BaseData?.Position ?? item.Transform.Position;
        Play(new Vector2(position.X, position.Y + 1));
        m_Obj_MapItem = item;
    }

    public void PlayeEffect(Vector2 point) => Play(point);

    private void Play(Vector2 at)
    {
        KillPlayeEffect();
        m_Obj_MapItem = null;
        GameObject.SetActive(true);
        Transform.Position = new Vector3(at, 0);
        if (m_SwarchArrow == null) return;
        var p = m_SwarchArrow.LocalPosition;
        m_SwarchArrow.LocalPosition = new Vector3(p.X, m_PosY, p.Z);
        m_SwarchArrow.TweenLocalMoveY(m_PosY + 0.5f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).SetTarget(this)
            .OnComplete(Hide);
    }

    public void KillPlayeEffect() => Tweening.Kill(this);

    private void Hide()
    {
        GameObject.SetActive(false);
        KillPlayeEffect();
        m_Obj_MapItem = null;
    }

    private void OnMapItemTapped(Obj_MapItem item)
    {
        if (m_Obj_MapItem != null && item == m_Obj_MapItem) Hide();
    }

    private void OnAreaBought(int areaId) => Hide();
}
