using Engine;

// The world panels over the item: the operator and countdown panels of builds and paid productions,
// the product and produce-times panels of producers, the condition panel of building sites.
public partial class Obj_MapItem
{
    [NotCopied] public Obj_MapItem_OperatorPanel? MapItemOperatorPanel;
    [NotCopied] public Obj_MapItem_CountdownPanel? MapItemCountdownPanel;
    [NotCopied] public Obj_MapItem_ProductPanel? ProductPanel;
    [NotCopied] public Obj_MapItem_ProduceTimesPanle? ProduceTimesPanel;
    [NotCopied] public Obj_MapItem_BuildConditionPanel? BuildConditionPanel;

    private const string k_PanelSortingLayer = "MW_FlyObj";

    private void FindPanels(GameObject modelObj)
    {
        MapItemOperatorPanel = modelObj.GetComponentInChildren<Obj_MapItem_OperatorPanel>(true);
        MapItemCountdownPanel = modelObj.GetComponentInChildren<Obj_MapItem_CountdownPanel>(true);
        MapItemCountdownPanel?.Hide();
        ProductPanel = modelObj.GetComponentInChildren<Obj_MapItem_ProductPanel>(true);
        ProduceTimesPanel = modelObj.GetComponentInChildren<Obj_MapItem_ProduceTimesPanle>(true);
        BuildConditionPanel = modelObj.GetComponentInChildren<Obj_MapItem_BuildConditionPanel>(true);
        foreach (var panel in new Behaviour?[] { MapItemOperatorPanel, MapItemCountdownPanel, ProductPanel, ProduceTimesPanel, BuildConditionPanel })
        {
            if (panel == null) continue;
            foreach (var r in panel.GameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.SortingLayerName = k_PanelSortingLayer;
        }
    }

    /// <summary>Adds the confirm action (when given) and shows the panel; callers test <c>IsShow</c> first, as each show adds the action again.</summary>
    public void ShowOperatorPanel(Action? confirm)
    {
        var panel = MapItemOperatorPanel;
        if (panel == null) return;
        if (confirm != null) panel.EventOnConfirmClicked += confirm;
        panel.Show();
    }

    public void HideOperatorPanel() => MapItemOperatorPanel?.Hide(true);

    public bool IsOperatorPanelShow => MapItemOperatorPanel?.IsShow ?? false;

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

    public void HideCountdown() => MapItemCountdownPanel?.Hide();
}
