using Engine;
using Engine.UI;

/// <summary>The time left of a running build or production cool-down, over the item.</summary>
public class Obj_MapItem_CountdownPanel : Behaviour
{
    public Text? m_CountdownTimeText;

    [NotCopied] private Transform? m_Root;
    [NotCopied] private int m_Seconds = -1;

    public override void Awake() => m_Root = Transform.Find("root");

    /// <summary>Seconds, shown rounded up and never below zero.</summary>
    public float Seconds
    {
        set
        {
            var whole = (int)MathF.Ceiling(Math.Max(value, 0));
            if (whole == m_Seconds) return;
            m_Seconds = whole;
            if (m_CountdownTimeText != null) m_CountdownTimeText.Value = ToolsForUI.SecondsToTimeFormat(whole, false);
        }
    }

    public int ShownSeconds => m_Seconds;

    public string ShownText => m_CountdownTimeText?.Value ?? "";

    public bool IsShow => m_Root != null && m_Root.GameObject.ActiveInHierarchy;

    public void Show() => m_Root?.GameObject.SetActive(true);

    public void Hide() => m_Root?.GameObject.SetActive(false);
}
