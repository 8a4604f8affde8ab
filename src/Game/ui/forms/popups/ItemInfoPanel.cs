using System.Globalization;
using Engine;
using Engine.UI;
using GameTable;

/// <summary>One target of the running stage: an icon for its kind, the progress as "current/target" and a bar.</summary>
public class ItemInfoPanel : Behaviour
{
    public RectTransform? m_ProgressStickTr;
    public Text? m_ProgressText;
    public Image? targetIcon;

    [NotCopied] private RectTransform? m_BaseRect;
    [NotCopied] private float m_MaxWidth;
    // The panel counts the same targets stage after stage: each "count/target" is made once.
    [NotCopied] private Dictionary<long, string>? m_ProgressTexts;

    public override void Awake()
    {
        m_BaseRect = m_ProgressStickTr;
        m_MaxWidth = m_BaseRect?.Rect.Width ?? 0;
    }

    /// <summary>Both numbers 0 change nothing; otherwise the text and the bar follow them.</summary>
    public void SetProgress(int curNum, int maxNum)
    {
        if (curNum == 0 && maxNum == 0) return;
        if (m_ProgressText != null) m_ProgressText.Value = ProgressText(curNum, maxNum);
        if (m_BaseRect != null && maxNum != 0)
            m_BaseRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, m_MaxWidth * curNum / maxNum);
    }

    /// <summary>The most counts of one target whose texts are made ahead; a longer count makes the rest as it reaches them.</summary>
    public const int PreparedProgressTexts = 1000;

    /// <summary>
    /// Makes the texts "0/target" to "target/target" ahead, as the stage opens: a count only grows
    /// during a stage, so every text it shows is one it shows for the first time.
    /// </summary>
    public void PrepareProgressTexts(int maxNum)
    {
        if (maxNum <= 0) return;
        var last = Math.Min(maxNum, PreparedProgressTexts);
        m_ProgressTexts ??= new Dictionary<long, string>();
        m_ProgressTexts.EnsureCapacity(m_ProgressTexts.Count + last + 1);
        for (var i = 0; i <= last; i++) ProgressText(i, maxNum);
    }

    private string ProgressText(int curNum, int maxNum)
    {
        m_ProgressTexts ??= new Dictionary<long, string>();
        long key = ((long)curNum << 32) | (uint)maxNum;
        if (!m_ProgressTexts.TryGetValue(key, out var text))
            m_ProgressTexts[key] = text = curNum.ToString(CultureInfo.InvariantCulture) + "/" + maxNum.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>The icon of a target kind (a VictoryFailureConditionConfig id); "0" leaves it hidden.</summary>
    public void SetStageConditionType(int stageConditionType)
    {
        var path = TableManager.GetVictoryFailureConditionConfigByID(stageConditionType)?.IconPath;
        UIPicture.Load(targetIcon, path == "0" ? null : path);
    }
}
