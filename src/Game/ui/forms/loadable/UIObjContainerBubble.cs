using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data.BubbleData;

/// <summary>
/// A reward bubble that item icons fly into one after another: it pulses as each lands and shrinks
/// away after the last. With <see cref="isCreateFlyBox"/> on, the items are also recorded as a fly box
/// that the world drops on the map. Each bubble keeps its own queue of pulses, played one after
/// another, so two bubbles filling at once never pulse for each other's icons.
/// </summary>
public class UIObjContainerBubble : Behaviour, UILoadableObjManager.IBubble
{
    private const float k_PulseSeconds = 0.1f;
    private const float k_ShrinkSeconds = 0.3f;

    public Image? m_ObjIcon;
    public Image? m_BubbleImage;
    public Transform? m_Root;
    public bool isCreateFlyBox = true;

    [NotCopied] private Sprite? m_ObjIconSprite;
    [NotCopied] private readonly List<UILoadableObj> m_LoadableObjList = new();
    [NotCopied] private readonly List<List<UILoadableObj>> m_LoadableObjsList = new();
    [NotCopied] private readonly List<GameObject> loadObjList = new();
    // Pulses waiting for their icon to land (true: the last-item pulse), then landed pulses waiting their turn.
    [NotCopied] private readonly Queue<bool> m_PulseQueue = new();
    [NotCopied] private readonly Queue<bool> m_DuePulses = new();
    [NotCopied] private Tween? m_PulseTween;
    [NotCopied] private Tween? m_AppearTween;
    [NotCopied] private Action? m_OnPulse;
    [NotCopied] private Action? m_OnLastPulse;

    public bool IsEmpty => m_LoadableObjList.Count == 0;

    public List<UILoadableObj> GetUILoadableObjList => m_LoadableObjList;

    public IReadOnlyList<GameObject> LoadObjList => loadObjList;

    /// <summary>Pulses still to play: queued for icons in flight plus landed ones waiting their turn.</summary>
    public int PendingPulseCount => m_PulseQueue.Count + m_DuePulses.Count + (m_PulseTween != null ? 1 : 0);

    public bool IsPulsing => m_PulseTween != null;

    public override void Awake()
    {
        m_OnPulse = () => PlayPulse(false);
        m_OnLastPulse = () => PlayPulse(true);
        m_Root?.GameObject.SetActive(false);
        m_ObjIconSprite = m_ObjIcon?.Sprite;
    }

    public override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        if (m_BubbleImage == null) return;
        var picture = m_BubbleImage.Transform;
        m_AppearTween?.Kill();
        picture.LocalScale = Vector3.Zero;
        var seq = Tweening.Sequence();
        seq.Append(picture.TweenScale(1.2f, 0.3f));
        seq.Append(picture.TweenScale(0.9f, 0.2f));
        seq.Append(picture.TweenScale(1.1f, 0.2f));
        seq.AppendInterval(0.7f);
        seq.AppendCallback(() => picture.LocalScale = Vector3.One);
        m_AppearTween = seq;
    }

    public override void OnDestroy()
    {
        Clear();
        m_AppearTween?.Kill();
        m_AppearTween = null;
    }

    /// <summary>Adds one icon flying in from a screen point; the caller makes it fly. Its landing pulses the bubble.</summary>
    public UILoadableObj? AddLoadableObj(Vector3 startPosition, int objId, int count, string iconSource, bool isLastItem)
    {
        if (isCreateFlyBox) Data.LoadableObjData.AddLoadableObj(objId, count);
        var icon = UILoadableObjManager.GetLoadableObj(objId, iconSource);
        if (icon == null) return null;
        icon.StartPosition = startPosition;
        icon.SetParent(Transform);
        m_LoadableObjList.Add(icon);
        icon.EventOnFlyOverItem += isLastItem ? m_OnLastPulse : m_OnPulse;
        return icon;
    }

    /// <summary>
    /// Flies copies of the listed icons into a copy of this bubble, one interval apart; the copy pulses
    /// at each landing and shrinks away after the last. Answers the copy.
    /// </summary>
    public UIObjContainerBubble? AddLoadableObj(List<BubbleData> bubbleDataList, float flyIntervalTime)
    {
        if (isCreateFlyBox) Data.LoadableObjData.AddLoadableObj(bubbleDataList.Select(b => (b.ItemId, b.ItemCount)));
        SyncLayout(Transform);
        var copyObject = EngineObject.Instantiate(GameObject, Transform, true);
        var copy = copyObject.GetComponent<UIObjContainerBubble>();
        if (copy == null) return null;
        // A copy made earlier is a child of this bubble too: the new copy must not carry it along.
        foreach (var nested in copyObject.GetComponentsInChildren<UIObjContainerBubble>(true))
            if (nested != copy) EngineObject.DestroyImmediate(nested.GameObject);
        PlaceAt(copy.Transform, Transform.Position);
        copy.isCreateFlyBox = isCreateFlyBox;
        copyObject.SetActive(true);
        copy.m_Root?.GameObject.SetActive(true);
        UILoadableObjManager.AddAndGetUIObjContainerBubble(copy);
        for (int i = 0; i < bubbleDataList.Count; i++)
        {
            var source = bubbleDataList[i].IconObject;
            if (source == null) continue;
            SyncLayout(source.Transform);
            var clone = UILoadableObjManager.UILoadableObjClone(source);
            if (copy.m_Root != null) clone.Transform.SetParent(copy.m_Root, true);
            PlaceAt(clone.Transform, source.Transform.Position);
            clone.SetActive(false);
            copy.loadObjList.Add(clone);
            copy.m_PulseQueue.Enqueue(i == bubbleDataList.Count - 1);
        }
        if (copy.loadObjList.Count > 0) UILoadableObjManager.FlyAnimation(copy.loadObjList, flyIntervalTime, copy.Transform, copy.OnIconLanded);
        return copy;
    }

    // A layout object moved under a new parent keeps its anchored offset there; the copy and the icons must
    // stay where they are seen, so the offset is shifted by what the move changed.
    // A bubble shown for the first time has not had its layout applied yet, so its position would read stale.
    private static void SyncLayout(Transform? t)
    {
        for (; t != null; t = t.Parent) _ = t.GameObject.GetComponent<RectTransform>()?.AnchoredPosition;
    }

    private static void PlaceAt(Transform t, Vector3 world)
    {
        var rect = t.GameObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            t.Position = world;
            return;
        }
        var anchored = rect.AnchoredPosition;
        var want = t.Parent == null ? world : t.Parent.InverseTransformPoint(world);
        var have = t.LocalPosition;
        rect.AnchoredPosition = anchored + new Vector2(want.X - have.X, want.Y - have.Y);
    }

    private void OnIconLanded()
    {
        if (m_PulseQueue.Count > 0) PlayPulse(m_PulseQueue.Dequeue());
    }

    /// <summary>A landed pulse plays now, or after the pulse under way.</summary>
    private void PlayPulse(bool isLast)
    {
        m_DuePulses.Enqueue(isLast);
        if (m_PulseTween == null) PlayNextPulse();
    }

    private void PlayNextPulse()
    {
        if (!this || m_BubbleImage == null || m_DuePulses.Count == 0)
        {
            m_DuePulses.Clear();
            m_PulseTween = null;
            return;
        }
        bool isLast = m_DuePulses.Dequeue();
        var picture = m_BubbleImage.Transform;
        m_AppearTween?.Kill();
        m_AppearTween = null;
        Tween pulse;
        if (isLast)
        {
            var seq = Tweening.Sequence();
            seq.Append(picture.TweenScale(1.3f, k_PulseSeconds));
            seq.Append(Transform.TweenScale(0f, k_ShrinkSeconds));
            pulse = seq;
        }
        else
        {
            pulse = picture.TweenScale(1.2f, k_PulseSeconds).OnComplete(() => picture.LocalScale = Vector3.One);
        }
        m_PulseTween = pulse;
        pulse.OnComplete(() =>
        {
            if (m_PulseTween != pulse) return;
            m_PulseTween = null;
            PlayNextPulse();
        });
    }

    public void GenerateFlyBox()
    {
        if (isCreateFlyBox) Data.LoadableObjData.GenerateFlyBox();
        Clear();
    }

    public void GenerateFlyBoxArray()
    {
        if (isCreateFlyBox) Data.LoadableObjData.GenerateFlyBoxArray();
        Clear();
    }

    public void Clear()
    {
        if (m_ObjIcon) m_ObjIcon!.Sprite = m_ObjIconSprite;
        foreach (var icon in m_LoadableObjList)
        {
            if (!icon) continue;
            icon.EventOnFlyOverItem -= m_OnPulse;
            icon.EventOnFlyOverItem -= m_OnLastPulse;
            UILoadableObjManager.RecycleLoadableObj(icon);
        }
        m_LoadableObjList.Clear();
        m_LoadableObjsList.Clear();
        loadObjList.Clear();
        m_PulseQueue.Clear();
        m_DuePulses.Clear();
        m_PulseTween?.Kill();
        m_PulseTween = null;
    }
}
