using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The stage's conditions over a dimmed canteen before it opens. Its button starts the stage once
/// and fades the form away; until then no guest comes and the stage clock stands.
/// </summary>
public class UIConditionForm : UIBase
{
    private static readonly Color Dim = new(0, 0, 0, 162 / 255f);

    public Button? m_CloseButton;
    public Image? m_MainPanel;
    public CanvasGroup? m_CompletePanel;
    public List<UIPassCondition> m_PassConditionList = new();
    public List<UIPassBgCondition> m_PassConditionBgList = new();
    public TweenAnimation? m_PanelFade;
    public TweenAnimation? m_MainPanelFade;
    public GameObject? m_BackGroundCommon;
    public GameObject? m_BackGroundDifficulty;
    public GameObject? m_BackGroundSuperHard;

    [NotCopied] public int CheckpointsId;
    [NotCopied] public readonly List<int> TypeList = new();
    [NotCopied] public readonly Dictionary<int, int> TypeDic = new();
    [NotCopied] private bool m_Started;
    // What the start takes away from the cached form, given back at each opening.
    [NotCopied] private bool m_PanelBlocks = true;
    [NotCopied] private bool m_MainTakesTouches = true;

    public override void OnLogicInit()
    {
        m_CloseButton?.OnClick.AddListener(OnStartClick);
        if (m_CompletePanel != null) m_PanelBlocks = m_CompletePanel.BlocksRaycasts;
        if (m_MainPanel != null) m_MainTakesTouches = m_MainPanel.RaycastTarget;
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive)
        {
            TypeList.Clear();
            TypeDic.Clear();
            GameObject.SetActive(false);
            return;
        }
        m_Started = false;
        if (m_CloseButton != null) m_CloseButton.Interactable = true;
        if (m_MainPanel != null)
        {
            m_MainPanel.Color = Dim;
            m_MainPanel.RaycastTarget = m_MainTakesTouches;
        }
        if (m_CompletePanel != null)
        {
            m_CompletePanel.Alpha = 1;
            m_CompletePanel.BlocksRaycasts = m_PanelBlocks;
        }
        CheckpointsId = Data.StageMainData.CurStageId;
        StageConditionTypes.Read(CheckpointsId, TypeList, TypeDic);
        foreach (var row in m_PassConditionList) row.GameObject.SetActive(false);
        // Only the goals' rows have a back: an empty grey row would read as a goal not shown.
        foreach (var back in m_PassConditionBgList) back.GameObject.SetActive(false);
        for (var a = 0; a < TypeList.Count && a < m_PassConditionList.Count; a++)
        {
            var row = m_PassConditionList[a];
            row.GameObject.SetActive(true);
            if (a < m_PassConditionBgList.Count)
            {
                m_PassConditionBgList[a].GameObject.SetActive(true);
                if (m_PassConditionBgList[a].Image is { } back) back.Color = Color.White;
            }
            UIPicture.Load(row.m_PassConditionImage, StageConditionTypes.IconPath(TypeList[a]));
            if (row.m_PassConditionText != null) row.m_PassConditionText.Value = StageConditionTypes.Description(TypeList[a], TypeDic[TypeList[a]]);
        }
        if (TypeList.Count > m_PassConditionList.Count)
            Log.Error("stage " + CheckpointsId + " has " + TypeList.Count + " condition types; the condition form shows " + m_PassConditionList.Count);
    }

    public void OnStartClick()
    {
        if (m_Started) return;
        m_Started = true;
        if (m_CloseButton != null) m_CloseButton.Interactable = false;
        m_PanelFade?.RestartById("Fade");
        m_MainPanelFade?.RestartById("MainFade");
        // The faded form must not keep the canteen's touches.
        if (m_CompletePanel != null) m_CompletePanel.BlocksRaycasts = false;
        if (m_MainPanel != null) m_MainPanel.RaycastTarget = false;
        GameManager.StageManager?.StageStart();
    }
}
