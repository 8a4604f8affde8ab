/*
 * Draws one ladder of the achievement list and passes a claim on to the form. AchievementLayer
 * calls Init with the star to show, hands over the form, activates the row and then calls
 * SetScrollbar; that order matters, because OnEnable hides the content that SetScrollbar may show.
 * Init clears the marks and lets UpdateData redraw the row from the achievement data and its
 * config row. Scroll events then switch the content on and off. A click goes through the form to
 * the achievement manager, and the layer answers by calling Init again with the star to show next.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using GameTable;
using GameTools;
using GameTools.Capsule;

/// <summary>
/// One row of the achievement list: the shown star of a ladder with its name, description, count
/// over target, bar, stars, head picture and rewards, and the claim button once the target is met.
/// The row shows its content only while its place is near the visible part of the list.
/// </summary>
public class AchievementItem : Behaviour
{
    public Image? m_HeadIma;
    public Text? NameTex, DescriptionTex, ProgressTex;
    public Slider? m_Slider;
    public Transform? RewardContainer;
    public List<GameObject> StarArray = new();
    public GameObject? StarContainer;
    public Transform? RewardTargetPoint;
    public GameObject? CompletedGo;
    public Button? AchievementItemButt;
    public GameObject? m_RewardItemPrefb;
    public Sprite? SliderFillProgressImage, SliderFillImage;
    public GameObject? m_RedDotEffect;
    public GameObject? m_Root;

    [NotCopied] public Sprite? m_HeadSprite;
    [NotCopied] public Image? m_SliderImage;
    [NotCopied] public MainWorld_AchievementForm? mainWorld_AchievementForm;
    [NotCopied] public AchievementData? m_CurrentAchievementData;
    [NotCopied] public Vector3 m_RewardContainerInitPos;
    [NotCopied] public int m_AchievementItemCount;
    [NotCopied] public float m_AchievementScrollRectHeight;
    [NotCopied] public AchievementLayer? m_AchievementLayer;
    [NotCopied] public int m_CurrentItemNumber;
    [NotCopied] public readonly List<AchievementRewardItem> m_PoolList = new();
    /// <summary>
    /// The bar and the view this row is subscribed to are kept here so that StopListening detaches
    /// from the same objects it attached to.
    /// </summary>
    [NotCopied] private Scrollbar? _listening;
    [NotCopied] private ScrollRect? _listeningView;

    /// <summary>The height of the whole list: one pitch per shown achievement.</summary>
    public float m_AllLength => AchievementLayer.ItemPitch * (m_AchievementLayer?.m_AchievementDatasList?.Count ?? 0);

    public override void Awake()
    {
        // The template's own picture is read before a load can replace it; SetHead falls back to
        // it when there is no picture to show.
        m_HeadSprite = m_HeadIma?.Sprite;
        m_SliderImage = m_Slider?.FillRect?.GameObject.GetComponent<Image>();
        AchievementItemButt?.OnClick.AddListener(OnClickAchievemnet);
        // Read before PlaceRewards first moves the holder, because a star in progress puts it back
        // here.
        m_RewardContainerInitPos = RewardContainer == null ? Vector3.Zero : PlaceOf(RewardContainer);
        AchievementItemButt?.GameObject.SetActive(false);
        CompletedGo?.SetActive(false);
        foreach (var star in StarArray) star.SetActive(false);
    }

    public override void OnEnable() => m_Root?.SetActive(false);

    /// <summary>
    /// A disabled row drops its subscriptions; SetScrollbar makes them anew when the layer places
    /// the row again.
    /// </summary>
    public override void OnDisable() => StopListening();

    public void SetAchievemnetForm(MainWorld_AchievementForm form) => mainWorld_AchievementForm = form;

    /// <summary>Places the row at its position and makes it follow the list's scrolling.</summary>
    public void SetScrollbar(AchievementLayer layer, int itemNumber)
    {
        m_CurrentItemNumber = itemNumber;
        m_AchievementLayer = layer;
        m_AchievementScrollRectHeight = layer.m_AchievementScrollRectHight;
        // Rows hang downwards from the top, so position 3 lies at -732.
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -AchievementLayer.ItemPitch * itemNumber);
        // Positions 0 to 4 show at once; a later row waits until a scroll value reaches
        // UpdateSelfActive.
        if (itemNumber <= AchievementLayer.ShownAtOnce) m_Root?.SetActive(true);
        // A reused row may still be subscribed from its last placing, and a second subscription
        // would run the check twice for each change.
        StopListening();
        _listening = layer.GetScrollbar();
        _listening?.OnValueChanged.AddListener(UpdateSelfActive);
        // Dragging the list moves the bar without announcing it; the list's own scroll event says where it is.
        _listeningView = layer.m_AchievementScrollRect;
        _listeningView?.OnValueChanged.AddListener(OnListScrolled);
    }

    /// <summary>
    /// The vertical part is read on the bar's scale, where 1 is the top of the list.
    /// </summary>
    private void OnListScrolled(Vector2 position) => UpdateSelfActive(position.Y);

    private void StopListening()
    {
        _listening?.OnValueChanged.RemoveListener(UpdateSelfActive);
        _listening = null;
        _listeningView?.OnValueChanged.RemoveListener(OnListScrolled);
        _listeningView = null;
    }

    /// <summary>
    /// Shows the content while the row's middle lies between half a viewport above the viewport's top
    /// and half a viewport below its bottom; a list that fits its viewport shows every row.
    /// </summary>
    public void UpdateSelfActive(float value)
    {
        // The list length is worked out anew from the layer's current list, while the view height
        // is the one copied in SetScrollbar.
        m_Root?.SetActive(IsNearView(m_CurrentItemNumber, value, m_AllLength, m_AchievementScrollRectHeight));
    }

    /// <summary>
    /// Turns the row's middle into a range of scroll fractions, with s running from 0 at the top to
    /// 1 at the bottom. With ten rows (2440) and a view of 1000 the span is 1440: row 0 has its
    /// middle at 127, so it shows while s is at most 627 / 1440, about 0.44; row 7 has its middle
    /// at 1835 and shows from 335 / 1440, about 0.23.
    /// </summary>
    public static bool IsNearView(int itemNumber, float scrollValue, float allLength, float viewHeight)
    {
        var span = allLength - viewHeight;
        // This also keeps a zero span out of the divisions below.
        if (span <= 0) return true;
        var middle = AchievementLayer.ItemPitch * itemNumber + AchievementLayer.RowMiddle;
        var s = 1 - scrollValue;
        var a = (middle + 0.5f * viewHeight) / span;
        var b = (middle - 1.5f * viewHeight) / span;
        return b <= s && s <= a;
    }

    public void Init(AchievementData data)
    {
        // The marks must go dark first, because UpdateRedDot only switches its mark on and
        // UpdateCompletedGo leaves its mark alone below the target. Without this, a reused row
        // going from a claimed star to one in progress would still look completed.
        m_RedDotEffect?.SetActive(false);
        AchievementItemButt?.GameObject.SetActive(false);
        CompletedGo?.SetActive(false);
        foreach (var star in StarArray) star.SetActive(false);
        m_CurrentAchievementData = data;
        UpdateData(data.CurrentCount);
    }

    public void Clear() { }

    private TableAchievementConfig? Row => m_CurrentAchievementData == null ? null : TableManager.GetAchievementConfigByID(m_CurrentAchievementData.Id);

    public void UpdateData(int currentShowProgress)
    {
        var data = m_CurrentAchievementData;
        var row = Row;
        // Without an achievement or its config row nothing is redrawn, and the marks stay as Init
        // left them.
        if (data == null || row == null) return;
        var p = currentShowProgress;
        var t = data.TargetCount;
        UpdateNameText(row);
        UpdateDescriptionText(row);
        UpdateProgressText(p, t);
        UpdateShider(p, t);
        UpdateHeadImageAndStarLevel(row, p, t, data.IsGetReward);
        UpdateAchievementItemButton(p, t, data.IsGetReward);
        UpdateRewardContainerPos(p, t, data.IsGetReward);
        UpdateRewardContainer(p, t, data.IsGetReward);
        UpdateCompletedGo(p, t, data.IsGetReward);
        UpdateRedDot(p, t, data.IsGetReward);
        UpdateReward(data);
    }

    /// <summary>
    /// The name comes from the target type's config, not from the achievement's own row, so stars
    /// with the same target type share it.
    /// </summary>
    public void UpdateNameText(TableAchievementConfig row)
    {
        if (NameTex != null) NameTex.Value = Tool_StrDic.GetText(TableManager.GetTaskTargetTypeConfigByID(row.TargetType)?.TextDescription ?? "");
    }

    public void UpdateDescriptionText(TableAchievementConfig row)
    {
        if (DescriptionTex != null) DescriptionTex.Value = Tool_StrDic.GetText(row.SpecificDescription);
    }

    public void UpdateProgressText(int p, int t)
    {
        if (ProgressTex != null) ProgressTex.Value = p.ToString(CultureInfo.InvariantCulture) + "/" + t.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A bar just begun shows a little fill; a full bar takes the full fill's picture.</summary>
    public void UpdateShider(int p, int t)
    {
        if (m_Slider == null) return;
        // A target of 0 counts as met, which also avoids a division by zero.
        var r = t == 0 ? 1f : (float)p / t;
        if (r <= 0)
        {
            m_Slider.Value = 0;
        }
        else if (r < 1)
        {
            if (m_SliderImage != null && SliderFillProgressImage != null) m_SliderImage.Sprite = SliderFillProgressImage;
            // The fill starts 0.05 up and the rest is squeezed to match: 1 of 10 gives 1 / 10.5 +
            // 0.05, about 0.15, and 9 of 10 gives about 0.91.
            m_Slider.Value = p / (0.05f * t + t) + 0.05f;
        }
        else
        {
            m_Slider.Value = 1;
            if (m_SliderImage != null && SliderFillImage != null) m_SliderImage.Sprite = SliderFillImage;
        }
    }

    /// <summary>
    /// A ladder with a single star hides the stars and shows its picture only once claimed. In a
    /// longer ladder the row shows what has been earned so far: star 3 unclaimed lights two stars
    /// under the previous star's picture, and claimed it lights three under its own.
    /// </summary>
    public void UpdateHeadImageAndStarLevel(TableAchievementConfig row, int p, int t, bool claimed)
    {
        var extend = AchievementExtend.Instance;
        if (extend.GetAchievementGroupCount(row.Group) == 1)
        {
            StarContainer?.SetActive(false);
            SetHead(p >= t && claimed ? row.Imagepath : null);
            return;
        }
        StarContainer?.SetActive(true);
        string? head;
        int stars;
        if (claimed)
        {
            head = row.Imagepath;
            stars = row.StarLevel;
        }
        else
        {
            var lastId = extend.GetAchievementLastId(row.Group, row.StarLevel);
            // An id of -1 means that no star comes before this one, so the head falls back to the
            // template's picture.
            head = lastId == -1 ? null : TableManager.GetAchievementConfigByID(lastId)?.Imagepath;
            stars = row.StarLevel - 1;
        }
        SetHead(head);
        for (var i = 0; i < StarArray.Count; i++) StarArray[i].SetActive(i < stars);
    }

    private void SetHead(string? path)
    {
        if (m_HeadIma == null) return;
        // A path of "0" counts as no picture, just like an empty one.
        if (string.IsNullOrEmpty(path) || path == "0")
        {
            m_HeadIma.Sprite = m_HeadSprite;
            return;
        }
        var shown = m_CurrentAchievementData;
        UIAssets.Load<Sprite>(path, sprite =>
        {
            // A row that moved on to another star while the picture loaded keeps its own.
            if (sprite != null && m_HeadIma && m_CurrentAchievementData == shown) m_HeadIma.Sprite = sprite;
        });
    }

    public void UpdateAchievementItemButton(int p, int t, bool claimed) => AchievementItemButt?.GameObject.SetActive(p >= t && !claimed);

    /// <summary>
    /// Rewards move to the marker while they can be claimed and return to their first place for a
    /// star in progress. A claimed star needs no place, since UpdateRewardContainer hides the
    /// holder.
    /// </summary>
    public void UpdateRewardContainerPos(int p, int t, bool claimed)
    {
        if (RewardContainer == null) return;
        if (p < t) PlaceRewards(m_RewardContainerInitPos);
        else if (!claimed && RewardTargetPoint != null) PlaceRewards(PlaceOf(RewardTargetPoint));
    }

    // Rect transforms keep their place as an anchored position: the marker and the holder share their anchors.
    private static Vector3 PlaceOf(Transform t)
        => t.GameObject.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.AnchoredPosition, 0) : t.LocalPosition;

    /// <summary>
    /// Writes the same kind of position that PlaceOf reads, so a stored place can be put back
    /// unchanged. Callers check the holder for null first.
    /// </summary>
    private void PlaceRewards(Vector3 place)
    {
        if (RewardContainer!.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(place.X, place.Y);
        else RewardContainer.LocalPosition = place;
    }

    public void UpdateRewardContainer(int p, int t, bool claimed) => RewardContainer?.GameObject.SetActive(!(p >= t && claimed));

    public void UpdateCompletedGo(int p, int t, bool claimed)
    {
        if (p >= t) CompletedGo?.SetActive(claimed);
    }

    public void UpdateRedDot(int p, int t, bool claimed)
    {
        if (p >= t && !claimed) m_RedDotEffect?.SetActive(true);
    }

    /// <summary>The star's rewards in reverse cell order, one icon each; icons beyond them are hidden.</summary>
    public void UpdateReward(AchievementData data)
    {
        var pairs = RewardsInIconOrder(data);
        for (var k = 0; k < pairs.Count; k++)
        {
            if (k >= m_PoolList.Count)
            {
                // Ending early leaves fewer icons than rewards, which is why the click handler
                // also stops at the pool's size.
                if (m_RewardItemPrefb == null || RewardContainer == null) break;
                var icon = EngineObject.Instantiate(m_RewardItemPrefb, RewardContainer, false);
                var item = icon.GetComponent<AchievementRewardItem>();
                if (item == null) break;
                m_PoolList.Add(item);
            }
            m_PoolList[k].GameObject.SetActive(true);
            m_PoolList[k].Init(pairs[k].Id, pairs[k].Count);
        }
        for (var k = pairs.Count; k < m_PoolList.Count; k++) m_PoolList[k].GameObject.SetActive(false);
    }

    /// <summary>
    /// Drawing and claiming both take their order from here, so index k means the same reward in
    /// the list and in the icon pool.
    /// </summary>
    public static List<(int Id, int Count)> RewardsInIconOrder(AchievementData data)
    {
        var list = data.RewardDic.Select(kv => (kv.Key, kv.Value)).ToList();
        list.Reverse();
        return list;
    }

    /// <summary>Flies the star's currencies and experience from their icons, then claims it.</summary>
    public void OnClickAchievemnet()
    {
        m_RedDotEffect?.SetActive(false);
        var data = m_CurrentAchievementData;
        var form = mainWorld_AchievementForm;
        // A star that is not reached or is already claimed stops here, before an effect is shown.
        if (data == null || form == null || !form.IsGetReward(data) || data.IsGetReward) return;
        var fly = new AwardEffectPanelData { isAfterServer = false };
        var pairs = RewardsInIconOrder(data);
        for (var k = 0; k < pairs.Count && k < m_PoolList.Count; k++)
        {
            var kind = CapsuleTool.Instance.GetCapsuleData(pairs[k].Id)?.type;
            // Rewards of another kind, or without capsule data, get no flight; the claim below
            // still covers the whole star.
            if (kind is not (GlobalConfig.CurrencyConfig or GlobalConfig.Experience)) continue;
            fly.AddAwardEffectData(new AwardEffectData
            {
                cfgId = pairs[k].Id,
                awardCount = pairs[k].Count,
                awardScenePostion = CameraTool.WorldToScreenPoint(UIManager.UICamera, m_PoolList[k].Transform.Position),
            });
        }
        // The icons' screen positions are gathered before the claim, because GetReward leads back
        // to Init on this row, which refills the icons for the star shown next.
        UIManager.ShowUI(UIDefine.AwardEffect, fly);
        form.GetReward(data);
    }
}
