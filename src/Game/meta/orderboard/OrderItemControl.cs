using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data;
using GameEvent.DataEvent;

/// <summary>
/// One card of the order form: the order's picture, its demands with owned and needed counts, its
/// rewards, the waiting time or countdown, the speed-up price and the one button of the order's
/// state. It asks the board and redraws; the board grants.
/// </summary>
public partial class OrderItemControl : Behaviour
{
    public List<DemandItemControl> DemonditemList = new();
    public List<DemandItemControl> MissDemonditemList = new();
    public List<RewardItemControl> RewarditemList = new();
    public Image? OrderIcon;
    public Image? m_specialBack, m_specialicon;
    public Button? m_AcceptButton, m_DiamondButton, m_CompleteButton;
    public Text? m_DiamondNumbertext;
    public Text? m_DurationTimetext;
    public GameObject? m_RedDotEffect;
    public GameObject? m_PopLackMaterials, m_PopLackDiamond;
    public GameObject? Refreshpanel, Backpanel, Refreshpanelparent, FlyPosition;

    [NotCopied] private int _index;
    [NotCopied] public OrderTaskData? orderTaskData;
    [NotCopied] public int orderTaskNumber;
    [NotCopied] public int orderType;
    [NotCopied] public OrderTaskState state;
    [NotCopied] public int orderTime;
    [NotCopied] public int diamondnumber;
    [NotCopied] private int _costShown;
    [NotCopied] private string? _costText;
    [NotCopied] private bool _counting;
    [NotCopied] public UIOrderForm? m_UIOrderForm;
    [NotCopied] private Button? _shownButton;
    [NotCopied] private Vector3 _panelHome;
    [NotCopied] private Tween? _flyDelay;
    [NotCopied] private CanvasGroup? cg;
    [NotCopied] private float _restX;
    // Scratch lists of the drawing steps, emptied after each use.
    [NotCopied] private readonly Dictionary<int, int> DemonditemDic = new();
    [NotCopied] private readonly List<int> DemonditemIDList = new();
    [NotCopied] private readonly List<int> rewardIDList = new();
    [NotCopied] private readonly List<int> difitemIDList = new();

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
        orderTaskNumber = orderTaskData.OrderTaskNumber;
        state = orderTaskData.OrderTaskState;
        orderTime = _CheckState();
        _ShowButton(state, animateButton);
        orderType = GameTable.TableManager.GetOrderFormConfigByID(orderTaskNumber)?.OrderType ?? 1;
        m_specialBack?.GameObject.SetActive(orderType == 2);
        m_specialicon?.GameObject.SetActive(orderType == 2);
        UpdateView();
    }

    public void UpdateView()
    {
        _UpdateDemand();
        _UpdateReward();
        _UpdateTimeAndPrice();
        _Updatestate();
    }

    /// <summary>Redraws the demanded items, for a bag that changed while the order is on offer.</summary>
    public void UpdateDemand()
    {
        _UpdateDemand();
        _Updatestate();
    }

    private void _UpdateDemand()
    {
        if (orderTaskData == null) return;
        foreach (var (id, count) in orderTaskData.FoodDic)
        {
            DemonditemDic[id] = count;
            DemonditemIDList.Add(id);
        }
        for (var i = 0; i < DemonditemList.Count; i++)
        {
            if (i < DemonditemIDList.Count) DemonditemList[i].DemandMessage(DemonditemIDList[i], DemonditemDic[DemonditemIDList[i]]);
            else DemonditemList[i].DemandMessage(-1, -1);
        }
        DemonditemDic.Clear();
        DemonditemIDList.Clear();
    }

    // One cell per rewarded item with its count: order rewards come by the dozen, more units than a card has cells.
    private void _UpdateReward()
    {
        if (orderTaskData == null) return;
        var counts = new Dictionary<int, int>();
        foreach (var (id, count) in orderTaskData.RewardDic)
        {
            if (!counts.ContainsKey(id)) rewardIDList.Add(id);
            counts[id] = count;
        }
        for (var i = 0; i < RewarditemList.Count; i++)
        {
            var cell = RewarditemList[i];
            cell.GameObject.SetActive(true);
            if (i < rewardIDList.Count) cell.RewardMessage(rewardIDList[i], orderType, counts[rewardIDList[i]]);
            else cell.RewardMessage(-1, orderType);
        }
        rewardIDList.Clear();
        var row = GameTable.TableManager.GetOrderFormConfigByID(orderTaskNumber);
        if (row != null && OrderIcon != null)
            UIAssets.Load<Sprite>(row.ImagePath, sprite => { if (sprite != null && OrderIcon) OrderIcon.Sprite = sprite; });
    }

    // Once accepted the demand is spent: each real item shows a tick instead of its counts.
    private void _Updatestate()
    {
        foreach (var cell in DemonditemList) cell.Agree(state != OrderTaskState.Acceptable);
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
        // A running order's clock is shown every second: its texts are the counts' kept ones, and the
        // speed-up's price is written only when it changes.
        if (m_DurationTimetext != null)
            m_DurationTimetext.Value = orderTime >= 0 ? GameTools.TimeTool.SecondToString(orderTime) : $"{orderTime / 60:00}:{orderTime % 60:00}";
        var cost = OrderTaskManager.SpeedUpCost(orderTime);
        if (m_DiamondNumbertext != null && (cost != _costShown || _costText == null))
        {
            _costShown = cost;
            m_DiamondNumbertext.Value = _costText = cost.ToString();
        }
        diamondnumber = cost;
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
        // The counts drawn last may be older than the bag.
        _UpdateDemand();
        if (DemonditemList.All(cell => cell.Checkdifnumber() == 0))
        {
            if (!GameManager.OrderTaskManager.IsAcceptanceOrderTask(_index)) return;
            HidePopups();
            _ShowSlot(true);
            m_UIOrderForm?.Refreshorderstatus();
            return;
        }
        _ShowMissing();
        m_PopLackDiamond?.SetActive(false);
        m_PopLackMaterials?.SetActive(true);
        UIManager.ShowUI(UIDefine.Tips, "Not enough items");
    }

    // Each cell names one lacking item and how many are short; a demand already met leaves its cell hidden.
    private void _ShowMissing()
    {
        difitemIDList.AddRange(orderTaskData!.FoodDic.Keys);
        for (var j = 0; j < MissDemonditemList.Count; j++)
        {
            if (j < difitemIDList.Count && j < DemonditemList.Count) MissDemonditemList[j].Itemnotenough(difitemIDList[j], DemonditemList[j].Checkdifnumber());
            else MissDemonditemList[j].Itemnotenough(0, 0);
        }
        difitemIDList.Clear();
    }

    private void _OnClickDiamondButton()
    {
        // The shown price decides the popup; a price the board itself refuses leaves the card as it is.
        if (Data.User.Diamond < diamondnumber)
        {
            m_PopLackMaterials?.SetActive(false);
            m_PopLackDiamond?.SetActive(true);
            return;
        }
        if (!GameManager.OrderTaskManager.IsAccelerateWithDiamondsOrderTask(_index)) return;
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
        if (m_UIOrderForm != null) m_UIOrderForm.m_IsAni = true;
        m_RedDotEffect?.SetActive(false);
        _flyDelay?.Kill();
        _flyDelay = Tweening.Delay(1f).OnComplete(RefeshOrderin);
    }

    public override void OnDestroy() => RemoveUpdateTime();
}
