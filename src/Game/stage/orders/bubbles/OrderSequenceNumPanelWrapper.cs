namespace GameModule.SceneLogic.Stage.StageManager.OrderManager;

using Engine;
using GameDefine;

/// <summary>A pooled holder of one copy of the number panel template.</summary>
public sealed class OrderSequenceNumPanelWrapper : ReferenceObject<OrderSequenceNumPanelWrapper>
{
    public const string k_TemplatePath = "OrderSequenceNumPanel";

    private OrderSequenceNumPanel? m_Panel;

    public OrderSequenceNumPanelWrapper()
    {
    }

    public int FlagNum { get; set; }

    /// <summary>
    /// Its own copy of the template; a copy destroyed with the object it stood on (a guest that left,
    /// a closed canteen) is replaced by a fresh one.
    /// </summary>
    public OrderSequenceNumPanel? OrderSequenceNumPanel
    {
        get
        {
            if (m_Panel) return m_Panel;
            var template = Template;
            if (template == null) return null;
            var copy = StageState.Current.StageCopies.Take(template, null);
            copy.SetActive(false);
            m_Panel = copy.GetComponent<OrderSequenceNumPanel>();
            if (m_Panel == null) Log.Error("OrderSequenceNumPanel: the template \"" + k_TemplatePath + "\" has no number panel");
            return m_Panel;
        }
    }

    /// <summary>The template the copies are made from, read from its document the first time it is asked for.</summary>
    public static GameObject? Template
    {
        get
        {
            var context = StageState.Current;
            if (context.OrderSequenceNumPanelTemplate) return context.OrderSequenceNumPanelTemplate;
            context.OrderSequenceNumPanelTemplate = Resources.Load<GameObject>(k_TemplatePath)
                ?? MainWorldContent.LoadTemplate("templates/Resources/" + k_TemplatePath + ".json");
            if (context.OrderSequenceNumPanelTemplate == null) Log.Error("OrderSequenceNumPanel: the template \"" + k_TemplatePath + "\" is missing");
            return context.OrderSequenceNumPanelTemplate;
        }
    }

    public void SetParent(Transform? parent)
    {
        var panel = OrderSequenceNumPanel;
        if (panel != null && parent != null) panel.Transform.SetParent(parent, false);
    }

    public void Show(EOrderSequenceNumPanelBackType backType, int number) => OrderSequenceNumPanel?.Show(backType, number);

    public void Hide()
    {
        if (m_Panel) m_Panel!.Hide();
    }

    public int GroupNum
    {
        get => m_Panel ? m_Panel!.SequenceNum : int.MinValue;
        set
        {
            var panel = OrderSequenceNumPanel;
            if (panel != null) panel.SequenceNum = value;
        }
    }

    public override void CleanUp()
    {
        if (!m_Panel) return;
        if (m_Panel!.Transform.Parent != null) m_Panel.Transform.SetParent(null, false);
        m_Panel.Hide();
    }
}
