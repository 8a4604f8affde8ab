using Engine;

// The world panels over the item: the operator and countdown panels of builds and paid productions,
// the product and produce-times panels of producers, the condition panel of building sites.
public partial class Obj_MapItem
{
    // An item copied from the template's model has its panels copied in the first time it reaches for
    // them (see MapItemModel); one whose template does not leave them out finds them at init.
    [NotCopied] internal MapItemModel? Model;
    [NotCopied] private int m_PanelsToCopy;
    [NotCopied] private Obj_MapItem_OperatorPanel? m_OperatorPanel;
    [NotCopied] private Obj_MapItem_CountdownPanel? m_CountdownPanel;
    [NotCopied] private Obj_MapItem_ProductPanel? m_ProductPanel;
    [NotCopied] private Obj_MapItem_ProduceTimesPanle? m_ProduceTimesPanel;
    [NotCopied] private Obj_MapItem_BuildConditionPanel? m_ConditionPanel;

    public Obj_MapItem_OperatorPanel? MapItemOperatorPanel
    {
        get => Panel(ref m_OperatorPanel, MapItemPanel.Operator);
        set => Keep(ref m_OperatorPanel, value, MapItemPanel.Operator);
    }

    public Obj_MapItem_CountdownPanel? MapItemCountdownPanel
    {
        get => Panel(ref m_CountdownPanel, MapItemPanel.Countdown);
        set => Keep(ref m_CountdownPanel, value, MapItemPanel.Countdown);
    }

    public Obj_MapItem_ProductPanel? MapItemProductPanel
    {
        get => Panel(ref m_ProductPanel, MapItemPanel.Product);
        set => Keep(ref m_ProductPanel, value, MapItemPanel.Product);
    }

    public Obj_MapItem_ProduceTimesPanle? MapItemProduceTimesPanel
    {
        get => Panel(ref m_ProduceTimesPanel, MapItemPanel.ProduceTimes);
        set => Keep(ref m_ProduceTimesPanel, value, MapItemPanel.ProduceTimes);
    }

    public Obj_MapItem_BuildConditionPanel? MapItemBuildConditionPanel
    {
        get => Panel(ref m_ConditionPanel, MapItemPanel.BuildCondition);
        set => Keep(ref m_ConditionPanel, value, MapItemPanel.BuildCondition);
    }

    // The condition panel's object: the same object as its component when the model leaves it out.
    private GameObject? BuildConditionPanelObject
    {
        get
        {
            if (Waits(MapItemPanel.BuildCondition)) _ = MapItemBuildConditionPanel;
            return m_BuildConditionPanel;
        }
    }

    private bool Waits(MapItemPanel panel) => (m_PanelsToCopy & (1 << (int)panel)) != 0;

    private T? Panel<T>(ref T? field, MapItemPanel panel) where T : Behaviour
    {
        if (!Waits(panel)) return field;
        m_PanelsToCopy &= ~(1 << (int)panel);
        if (IsDestroyed || Model?.CopyPanel(panel, Transform) is not { } copy) return field;
        field = copy.GetComponentInChildren<T>(true);
        SetPanelSortingLayer(copy);
        // As at init: the countdown starts hidden, the condition panel inactive.
        if (field is Obj_MapItem_CountdownPanel countdown) countdown.Hide();
        if (panel == MapItemPanel.BuildCondition)
        {
            m_BuildConditionPanel = copy;
            copy.SetActive(false);
        }
        return field;
    }

    private void Keep<T>(ref T? field, T? value, MapItemPanel panel) where T : Behaviour
    {
        m_PanelsToCopy &= ~(1 << (int)panel);
        field = value;
    }

    private const string k_PanelSortingLayer = "MW_FlyObj";

    private void FindPanels(GameObject modelObj)
    {
        m_PanelsToCopy = 0;
        var model = Model;
        if (model != null)
            for (var p = MapItemPanel.Operator; p <= MapItemPanel.BuildCondition; p++)
                if (model.Leaves(p)) m_PanelsToCopy |= 1 << (int)p;
        if (!Waits(MapItemPanel.Operator)) m_OperatorPanel = modelObj.GetComponentInChildren<Obj_MapItem_OperatorPanel>(true);
        if (!Waits(MapItemPanel.Countdown)) m_CountdownPanel = modelObj.GetComponentInChildren<Obj_MapItem_CountdownPanel>(true);
        m_CountdownPanel?.Hide();
        if (!Waits(MapItemPanel.Product)) m_ProductPanel = modelObj.GetComponentInChildren<Obj_MapItem_ProductPanel>(true);
        if (!Waits(MapItemPanel.ProduceTimes)) m_ProduceTimesPanel = modelObj.GetComponentInChildren<Obj_MapItem_ProduceTimesPanle>(true);
        if (!Waits(MapItemPanel.BuildCondition)) m_ConditionPanel = modelObj.GetComponentInChildren<Obj_MapItem_BuildConditionPanel>(true);
        if (m_OperatorPanel != null) SetPanelSortingLayer(m_OperatorPanel.GameObject);
        if (m_CountdownPanel != null) SetPanelSortingLayer(m_CountdownPanel.GameObject);
        if (m_ProductPanel != null) SetPanelSortingLayer(m_ProductPanel.GameObject);
        if (m_ProduceTimesPanel != null) SetPanelSortingLayer(m_ProduceTimesPanel.GameObject);
        if (m_ConditionPanel != null) SetPanelSortingLayer(m_ConditionPanel.GameObject);
    }

    // The renderers of a panel are gathered into one list the items of a thread share: setting a layer
    // calls back into no item, so no other panel's walk runs while one is read.
    [ThreadStatic] private static List<SpriteRenderer>? t_PanelRenderers;

    private static void SetPanelSortingLayer(GameObject panel)
    {
        var renderers = t_PanelRenderers ??= new List<SpriteRenderer>();
        panel.GetComponentsInChildren(true, renderers);
        foreach (var r in renderers) r.SortingLayerName = k_PanelSortingLayer;
        renderers.Clear();
    }

    /// <summary>Adds the confirm action (when given) and shows the panel; callers test <c>IsShow</c> first, as each show adds the action again.</summary>
    public void ShowOperatorPanel(Action? confirm)
    {
        var panel = MapItemOperatorPanel;
        if (panel == null) return;
        if (confirm != null) panel.EventOnConfirmClicked += confirm;
        panel.Show();
    }

    // A panel not copied in yet is hidden: hiding it or asking after it does not copy it.
    public void HideOperatorPanel() => (Waits(MapItemPanel.Operator) ? null : m_OperatorPanel)?.Hide(true);

    public bool IsOperatorPanelShow => !Waits(MapItemPanel.Operator) && (m_OperatorPanel?.IsShow ?? false);

    public void ShowCountdown(float seconds)
    {
        if (MapItemCountdownPanel == null) return;
        MapItemCountdownPanel.Seconds = seconds;
        MapItemCountdownPanel.Show();
    }

    public void UpdateCountdown(float seconds)
    {
        if (MapItemCountdownPanel != null) MapItemCountdownPanel.Seconds = seconds;
    }

    public void HideCountdown() => (Waits(MapItemPanel.Countdown) ? null : m_CountdownPanel)?.Hide();
}
