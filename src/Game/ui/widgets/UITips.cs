/*
 * Keeps the text given to SetParam until the form turns active, then passes it to a pooled
 * TipsHandler, whose panel does the showing.
 */
using Engine;

/// <summary>The short-notice form: each notice gets a pooled toast panel that pops and hides itself.</summary>
public class UITips : UIBase
{
    public GameObject? m_UITipsPanelGo;
    [NotCopied] public string? m_CurTipsStr;

    public override void SetParam(object? param)
    {
        if (param is string or null)
        {
            m_CurTipsStr = param as string;
            return;
        }
        Log.Warning($"UITips: the parameter must be a text, not {param.GetType().Name}; ignored");
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive || m_UITipsPanelGo == null) return;
        var handler = TipsHandler.Get();
        // CleanUp clears nothing, so a handler back from the pool still has its panel; one without
        // a panel clones the template.
        if (handler.TipsPanel == null)
        {
            var copy = Instantiate(m_UITipsPanelGo, m_UITipsPanelGo.Transform.Parent, false);
            copy.Transform.LocalPosition = m_UITipsPanelGo.Transform.LocalPosition;
            handler.TipsPanel = copy.GetComponent<UITipsPanel>();
        }
        handler.ShowTips(m_CurTipsStr ?? "");
        // Cleared so that a later activation without a new text does not repeat this notice.
        m_CurTipsStr = null;
    }

    public override void OnLogicStart() => m_UITipsPanelGo?.SetActive(false);
}
