using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data;
using GameEvent.DataEvent;
using GameTools.Capsule;

/// <summary>
/// One card of the order form: the order's picture, its demands with owned and needed counts, its
/// rewards, the waiting time or countdown, the speed-up price and the one button of the order's
/// state. It asks the board and redraws; the board grants.
/// </summary>
public partial class OrderItemControl : Behaviour
{
    public Image? OrderIcon;
    public Image? m_specialBack;
    public List<GameObject> DemandCells = new();
    public List<Image> DemandIcons = new();
    public List<Text> DemandTexts = new();
    public List<GameObject> RewardCells = new();
    public List<Image> RewardIcons = new();
    public List<Text> RewardTexts = new();
    public List<GameObject> MissCells = new();
    public List<Image> MissIcons = new();
    public List<Text> MissTexts = new();
    public Button? m_AcceptButton, m_DiamondButton, m_CompleteButton;
    public Text? m_DiamondNumbertext;
    public Text? m_DurationTimetext;
    public GameObject? m_RedDotEffect;
    public GameObject? m_PopLackMaterials, m_PopLackDiamond;
    public GameObject? Refreshpanel, Backpanel, Refreshpanelparent, FlyPosition;

    [NotCopied] private int _index;
    [NotCopied] public OrderTaskData? orderTaskData;
    [NotCopied] public OrderTaskState state;
    [NotCopied] public int orderTime;
    [NotCopied] public int diamondnumber;
    [NotCopied] private bool _counting;
    [NotCopied] public UIOrderForm? m_UIOrderForm;
    [NotCopied] private Button? _shownButton;
    [NotCopied] private Vector3 _panelHome;
    [NotCopied] private Tween? _flyDelay;
    [NotCopied] private CanvasGroup? cg;
    [NotCopied] private float _restX;

    public override void Awake()
    {
        m_AcceptButton?.OnClick.AddListener(_OnClickAcceptButton);
        m_DiamondButton?.OnClick.AddListener(_OnClickDiamondButton);
        m_CompleteButton?.OnClick.AddListener(_OnClickCompleteButton);
        if (Refreshpanel != null) _panelHome = _RestingLocal(Refreshpanel);
        cg = GetComponent<CanvasGroup>();
        _restX = _RestingLocal(GameObject).X;
        foreach (var popup in new[] { m_PopLackMaterials, m_PopLackDiamond })
        {
            if (popup == null) continue;
            popup.SetActive(false);
            popup.GetComponent<Button>()?.OnClick.AddListener(HidePopups);
        }
    }

    // Reading the layout's anchored position first brings the local position up to date with it.
    private static Vector3 _RestingLocal(GameObject go)
    {
        _ = go.GetComponent<RectTransform>()?.AnchoredPosition;
        return go.Transform.LocalPosition;
    }

    /// <summary>Hides the shortage popups: a tap on one, the form's close and every redraw of the card call it.</summary>
    public void HidePopups()
    {
        m_PopLackMaterials?.SetActive(false);
        m_PopLackDiamond?.SetActive(false);
    }

    public int index
    {
        get => _index;
        set
        {
            _index = value;
            ShowSlot();
        }
    }

    /// <summary>Redraws the card from the board's record of its slot.</summary>
    public void ShowSlot() => _ShowSlot(false);

    // An animated redraw swaps the shown button with a short shrink instead of at once.
    private void _ShowSlot(bool animateButton)
    {
        // A shortage told about the order or state shown before may not hold for what is shown now.
        HidePopups();
        RemoveUpdateTime();
        m_RedDotEffect?.SetActive(false);
        orderTaskData = Data.OrderTaskDataCenter.GetOrderTaskDataDic.GetValueOrDefault(_index);
        GameObject.SetActive(orderTaskData != null);
        if (orderTaskData == null) return;
        state = orderTaskData.OrderTaskState;
        orderTime = _CheckState();
        _ShowButton(state, animateButton);
        m_specialBack?.GameObject.SetActive(orderTaskData.OrderRarity == OrderRarity.special);
        UpdateView();
    }

    public void UpdateView()
    {
        UpdateDemand();
        _UpdateReward();
        _UpdateTimeAndPrice();
    }

    public void UpdateDemand()
    {
        if (orderTaskData == null) return;
        var demands = orderTaskData.FoodDic.ToList();
        for (var i = 0; i < DemandIcons.Count; i++)
        {
            var shown = i < demands.Count;
            if (i < DemandCells.Count) DemandCells[i].SetActive(shown);
            if (!shown) continue;
            var (id, need) = demands[i];
            var owned = Owned(id);
            _LoadIcon(id, DemandIcons[i]);
            if (i < DemandTexts.Count)
            {
                // Once accepted the demand is spent: the card shows it as met.
                DemandTexts[i].Value = state == OrderTaskState.Acceptable ? owned + "/" + need : "✓";
                DemandTexts[i].Color = state != OrderTaskState.Acceptable || owned >= need ? new Color(0.29f, 0.55f, 0.12f, 1) : new Color(0.85f, 0.15f, 0.1f, 1);
            }
        }
    }

    private void _UpdateReward()
    {
        if (orderTaskData == null) return;
        var rewards = orderTaskData.RewardDic.ToList();
        for (var i = 0; i < RewardIcons.Count; i++)
        {
            var shown = i < rewards.Count;
            if (i < RewardCells.Count) RewardCells[i].SetActive(shown);
            if (!shown) continue;
            RewardIcons[i].GameObject.SetActive(true);
            _LoadIcon(rewards[i].Key, RewardIcons[i]);
            if (i >= RewardTexts.Count) continue;
            RewardTexts[i].GameObject.SetActive(true);
            RewardTexts[i].Value = "x" + rewards[i].Value;
        }
        var row = GameTable.TableManager.GetOrderFormConfigByID(orderTaskData.OrderTaskNumber);
        if (row != null && OrderIcon != null)
            UIAssets.Load<Sprite>(row.ImagePath, sprite => { if (sprite != null && OrderIcon) OrderIcon.Sprite = sprite; });
    }

    private static void _LoadIcon(int id, Image image)
    {
        var path = CapsuleTool.Instance.GetCapsuleData(id)?.assetPath;
        if (path == null) return;
        UIAssets.Load<Sprite>(path, sprite => { if (sprite != null && image) image.Sprite = sprite; });
    }

    private int _CheckState()
    {
        switch (state)
        {
            case OrderTaskState.Available:
                m_RedDotEffect?.SetActive(true);
                return 0;
            case OrderTaskState.Accepted:
                var left = (int)(orderTaskData!.DateTimeEnd - SystemTime.Now).TotalSeconds;
                if (left <= 0)
                {
                    state = OrderTaskState.Available;
                    m_RedDotEffect?.SetActive(true);
                    return 0;
                }
                GameManager.timeModule.AddPerSecondFunction(_UpdateTime);
                _counting = true;
                return left;
            default:
                return orderTaskData!.OrderTimeLength;
        }
    }

    private void _UpdateTime()
    {
        if (orderTime <= 0 || orderTaskData == null) return;
        orderTime = (int)(orderTaskData.DateTimeEnd - SystemTime.Now).TotalSeconds;
        if (orderTime <= 0)
        {
            RemoveUpdateTime();
            orderTime = 0;
            state = OrderTaskState.Available;
            HidePopups();
            _ShowButton(state, true);
            m_RedDotEffect?.SetActive(true);
            GameManager.eventModule?.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
        }
        _UpdateTimeAndPrice();
    }

    private void _UpdateTimeAndPrice()
    {
        if (m_DurationTimetext != null) m_DurationTimetext.Value = $"{orderTime / 60:00}:{orderTime % 60:00}";
        diamondnumber = OrderTaskManager.SpeedUpCost(orderTime);
        if (m_DiamondNumbertext != null) m_DiamondNumbertext.Value = diamondnumber.ToString();
    }

    private Button? _ButtonOf(OrderTaskState shown) => shown switch
    {
        OrderTaskState.Acceptable => m_AcceptButton,
        OrderTaskState.Accepted => m_DiamondButton,
        OrderTaskState.Available => m_CompleteButton,
        _ => null,
    };

    private void _ShowButton(OrderTaskState shown, bool animate = false)
    {
        var next = _ButtonOf(shown);
        if (animate && _shownButton != null && next != null && _shownButton != next && _shownButton.GameObject.ActiveSelf)
        {
            ButtonAni(_shownButton, next);
            return;
        }
        foreach (var button in new[] { m_AcceptButton, m_DiamondButton, m_CompleteButton })
        {
            if (button == null) continue;
            Tweening.Kill(button.Transform);
            button.Transform.LocalScale = Vector3.One;
            button.GameObject.SetActive(button == next);
            button.Interactable = true;
        }
        _shownButton = next;
    }

    /// <summary>The shown button shrinks and gives way to the next; it takes no tap meanwhile, so a quick second tap cannot act twice.</summary>
    public void ButtonAni(Button last, Button next)
    {
        _shownButton = next;
        last.Interactable = false;
        foreach (var button in new[] { m_AcceptButton, m_DiamondButton, m_CompleteButton })
            if (button != null && button != last) button.GameObject.SetActive(false);
        Tweening.Kill(last.Transform);
        last.Transform.TweenScale(new Vector3(0.9f, 0.9f, 1), 0.15f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (!last || !next) return;
            last.GameObject.SetActive(false);
            last.Transform.LocalScale = Vector3.One;
            last.Interactable = true;
            if (_shownButton != next) return;
            next.Transform.LocalScale = Vector3.One;
            next.Interactable = true;
            next.GameObject.SetActive(true);
        });
    }

    public void RemoveUpdateTime()
    {
        if (!_counting) return;
        GameManager.timeModule.RemovePerSecondFunction(_UpdateTime);
        _counting = false;
    }

    private void _OnClickAcceptButton()
    {
        if (orderTaskData == null) return;
        var missing = orderTaskData.FoodDic.Select(p => (id: p.Key, count: Math.Max(0, p.Value - Owned(p.Key)))).ToList();
        if (missing.All(m => m.count == 0))
        {
            if (!GameManager.OrderTaskManager.IsAcceptanceOrderTask(_index)) return;
            HidePopups();
            _ShowSlot(true);
            m_UIOrderForm?.Refreshorderstatus();
            return;
        }
        _ShowMissing(missing);
        m_PopLackDiamond?.SetActive(false);
        m_PopLackMaterials?.SetActive(true);
        UIManager.ShowUI(UIDefine.Tips, "Not enough items");
    }

    private static int Owned(int id) => CapsuleTool.Instance.GetCapsuleData(id)?.ownedCount ?? 0;

    // Each cell names one lacking item and how many are short; a demand already met leaves its cell hidden.
    private void _ShowMissing(List<(int id, int count)> missing)
    {
        for (var j = 0; j < MissCells.Count; j++)
        {
            var lacking = j < missing.Count && missing[j].count > 0;
            MissCells[j].SetActive(lacking);
            if (!lacking) continue;
            if (j < MissIcons.Count) _LoadIcon(missing[j].id, MissIcons[j]);
            if (j < MissTexts.Count) MissTexts[j].Value = "x" + missing[j].count;
        }
    }

    private void _OnClickDiamondButton()
    {
        // The shown price decides the popup; the board still checks its own price.
        if (Data.User.Diamond < diamondnumber || !GameManager.OrderTaskManager.IsAccelerateWithDiamondsOrderTask(_index))
        {
            m_PopLackMaterials?.SetActive(false);
            m_PopLackDiamond?.SetActive(true);
            return;
        }
        HidePopups();
        GameManager.eventModule?.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
        _ShowSlot(true);
    }

    private void _OnClickCompleteButton()
    {
        // A second tap while the reward flies must not receive the next order.
        if (m_CompleteButton != null) m_CompleteButton.Interactable = false;
        if (!GameManager.OrderTaskManager.IsReceiveOrderTaskReward(_index, out var reward))
        {
            ShowSlot();
            return;
        }
        _FlyRewardsIntoBubble(reward);
        m_RedDotEffect?.SetActive(false);
        _flyDelay?.Kill();
        _flyDelay = Tweening.Delay(1f).OnComplete(RefeshOrderin);
    }

    public override void OnDestroy() => RemoveUpdateTime();
}
