using System.Numerics;
using Engine;
using Engine.UI;
using GameServer;
using GameTable;
using GameTools.Capsule;

/// <summary>
/// The panel an area shows on the map: its unlock level while locked; its price, how much of it the
/// player owns as a bar, and the buy button while asleep; nothing once opened. It stands at its
/// place on the map; its picture is drawn on a screen canvas of its own, moved and scaled every
/// frame to that place and the camera's zoom.
/// </summary>
public class MainWorldAreaInfoPanel : Behaviour
{
    public Canvas? m_Canvas;
    public RectTransform? m_Panel;
    /// <summary>The full bar's width in world units.</summary>
    public const float ProgressBarWidth = 1.85f;

    private static readonly Color PriceOutline = new(135 / 255f, 47 / 255f, 10 / 255f, 1);

    public GameObject? m_LockedRoot;
    public GameObject? m_SleepRoot;
    public Text? areaLevelText;
    public Text? priceCountText;
    public RectTransform? progressBar;
    public GameObject? openButton;
    public GameObject? openButtonEffect;

    /// <summary>Canvas units of the panel per world unit.</summary>
    public float m_UnitsPerWorldUnit = 100;

    [NotCopied] public int priceId = -1;
    [NotCopied] public int count = -1;
    [NotCopied] public int areaId = -1;
    [NotCopied] private EWorldAreaInfoPanelState m_AreaInfoPanelState = EWorldAreaInfoPanelState.E_Non;

    public const string FontPath = "Fonts/WenQuanYiMicroHei";

    public override void Awake()
    {
        // A built-in panel cannot name the font of the bundles: its texts get it once it has loaded.
        MainWorldServices.LoadFont(FontPath, font =>
        {
            if (font == null || !this) return;
            foreach (var t in GameObject.GetComponentsInChildren<Text>(true)) t.Font = font;
        });
        areaInfoPanelState = EWorldAreaInfoPanelState.E_Locked;
        if (openButton != null && openButton.TryGetComponent<Button>(out var button)) button.OnClick.AddListener(_OnClickBuyButton);
        if (priceCountText != null)
        {
            var outline = priceCountText.GameObject.GetOrAddComponent<Outline>();
            outline.EffectColor = PriceOutline;
            outline.EffectDistance = new Vector2(0.3f * 10, -0.3f * 10);
        }
    }

    public override void LateUpdate() => FollowMap();

    /// <summary>Puts the panel's picture over its place on the map, one world unit being <see cref="m_UnitsPerWorldUnit"/> panel units.</summary>
    public void FollowMap()
    {
        var camera = Camera.Main;
        if (m_Panel == null || camera == null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        var unit = camera.WorldToScreenPoint(Transform.Position + Vector3.UnitY).Y - screen.Y;
        var scale = m_Canvas != null && m_Canvas.ScaleFactor > 0 ? m_Canvas.ScaleFactor : 1;
        // Screen points count rows from the top; the canvas counts up from the bottom.
        m_Panel.AnchoredPosition = new Vector2(screen.X, Screen.Height - screen.Y) / scale;
        var s = MathF.Abs(unit) / scale / m_UnitsPerWorldUnit;
        m_Panel.Transform.LocalScale = new Vector3(s, s, 1);
    }

    public EWorldAreaInfoPanelState areaInfoPanelState
    {
        get => m_AreaInfoPanelState;
        set
        {
            if (value == m_AreaInfoPanelState) return;
            m_AreaInfoPanelState = value;
            m_LockedRoot?.SetActive(value == EWorldAreaInfoPanelState.E_Locked);
            m_SleepRoot?.SetActive(value == EWorldAreaInfoPanelState.E_Sleep);
            GameObject.SetActive(value != EWorldAreaInfoPanelState.E_Opened);
            if (value == EWorldAreaInfoPanelState.E_Sleep) UpdateProgressBar();
        }
    }

    public void SetAreaId(int id)
    {
        areaId = id;
        var row = TableManager.GetMapAreaByID(id);
        var price = row == null ? null : TableUtility.ConvertToDataArray(row.Price, TableUtility.IntParser, [':']);
        if (price != null && price.Length >= 2)
        {
            priceId = price[0];
            count = price[1];
        }
        else priceId = count = -1;
        if (priceCountText != null) priceCountText.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (areaLevelText != null)
        {
            // An area that waits for something other than a level (a first harvest) shows the lock alone.
            var level = _GetAreaUnlockLevel(id);
            areaLevelText.Value = level > 0 ? "LV." + level : "";
            areaLevelText.GameObject.SetActive(level > 0);
        }
        UpdateProgressBar();
    }

    /// <summary>The level of the area's first player-level condition, -1 without one.</summary>
    public static int _GetAreaUnlockLevel(int id)
        => TableManager.GetMapAreaByID(id) is { } row ? GameTable.Extends.UnlockLevel.Of(row.Condition, "map area " + id) : -1;

    public static int OwnedCount(int itemId) => CapsuleTool.Instance.GetCapsuleData(itemId)?.ownedCount ?? 0;

    public void UpdateProgressBar()
    {
        if (priceId < 0 || count < 0)
        {
            if (priceCountText != null) priceCountText.Value = "0/0";
            SetBar(0);
            openButtonEffect?.SetActive(false);
            return;
        }
        var owned = OwnedCount(priceId);
        var shown = Math.Min(owned, count);
        openButtonEffect?.SetActive(owned >= count);
        if (priceCountText != null) priceCountText.Value = shown + "/" + count;
        SetBar(count == 0 ? ProgressBarWidth : (float)shown / count * ProgressBarWidth);
    }

    /// <summary>The bar's width and centre in world units: it grows from the left edge.</summary>
    public (float Width, float X) BarPlacement { get; private set; }

    private void SetBar(float width)
    {
        var x = width == 0 ? 0 : (width - ProgressBarWidth) * 0.5f;
        BarPlacement = (width, x);
        if (progressBar == null) return;
        progressBar.AnchoredPosition = new Vector2(x * m_UnitsPerWorldUnit, progressBar.AnchoredPosition.Y);
        progressBar.SizeDelta = new Vector2(width * m_UnitsPerWorldUnit, progressBar.SizeDelta.Y);
    }

    public void _OnClickBuyButton()
    {
        if (areaId < 0) return;
        // Too little of the price: the player is told what is missing rather than left with a dead button.
        var owned = OwnedCount(priceId);
        if (owned < count)
        {
            UIManager.ShowUI(UIDefine.Tips, LackDimaond.ShortageTip(priceId, owned, count));
            return;
        }
        if (!ServerMapArea.Instance.BuyArea(areaId)) return;
        PlayerOperationDataEvent.Raise(PlayerOperationType.BeforeUnlockArea, areaId, 0);
        GameManager.mainWorldMapItemManager?.OnAreaBought?.Invoke(areaId);
    }

    public Vector2 GetPos()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
