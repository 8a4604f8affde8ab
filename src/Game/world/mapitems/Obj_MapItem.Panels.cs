using Engine;

// The world panels over the item: the operator and countdown panels of builds and paid productions,
// the product and produce-times panels of producers, the condition panel of building sites.
public partial class Obj_MapItem
{
    [NotCopied] public Obj_MapItem_OperatorPanel? MapItemOperatorPanel;
    [NotCopied] public Obj_MapItem_CountdownPanel? MapItemCountdownPanel;
    [NotCopied] public Obj_MapItem_ProductPanel? MapItemProductPanel;
    [NotCopied] public Obj_MapItem_ProduceTimesPanle? MapItemProduceTimesPanel;
    [NotCopied] public Obj_MapItem_BuildConditionPanel? MapItemBuildConditionPanel;

    private const string k_PanelSortingLayer = "MW_FlyObj";

    private void FindPanels(GameObject modelObj)
    {
        MapItemOperatorPanel = modelObj.GetComponentInChildren<Obj_MapItem_OperatorPanel>(true);
        MapItemCountdownPanel = modelObj.GetComponentInChildren<Obj_MapItem_CountdownPanel>(true);
        MapItemCountdownPanel?.Hide();
        MapItemProductPanel = modelObj.GetComponentInChildren<Obj_MapItem_ProductPanel>(true);
        MapItemProduceTimesPanel = modelObj.GetComponentInChildren<Obj_MapItem_ProduceTimesPanle>(true);
        MapItemBuildConditionPanel = modelObj.GetComponentInChildren<Obj_MapItem_BuildConditionPanel>(true);
        foreach (var panel in new Behaviour?[] { MapItemOperatorPanel, MapItemCountdownPanel, MapItemProductPanel, MapItemProduceTimesPanel, MapItemBuildConditionPanel })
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
