/*
 * Shows a queue number over a sender on the background of the staff member it belongs to. Show
 * sets the background, activates the object and writes the number; later renumbering goes through
 * SequenceNum alone and leaves the background as it was.
 */
namespace GameModule.SceneLogic.Stage.StageManager.OrderManager;

using Engine;
using Engine.UI;
using GameDefine;

/// <summary>The small number over a sender: its group's place in the chef's or the waiter's queue.</summary>
public class OrderSequenceNumPanel : Behaviour
{
    public Text? m_NumText;
    public GameObject? m_ChefBack;
    public GameObject? m_ServerBack;

    /// <summary>
    /// Starts at a value that is no queue place, so the first number shown passes the equality
    /// check in SequenceNum and its text is written.
    /// </summary>
    [NotCopied] private int m_SequenceNum = int.MinValue;

    public int SequenceNum
    {
        get => m_SequenceNum;
        set
        {
            if (value == m_SequenceNum) return;
            m_SequenceNum = value;
            if (m_NumText != null) m_NumText.Value = StageState.Current.NumberText(value);
        }
    }

    public EOrderSequenceNumPanelBackType BackType { get; private set; } = EOrderSequenceNumPanelBackType.E_TypeCount;

    public void Show(EOrderSequenceNumPanelBackType backType, int number)
    {
        BackType = backType;
        m_ChefBack?.SetActive(backType == EOrderSequenceNumPanelBackType.E_Chef);
        m_ServerBack?.SetActive(backType == EOrderSequenceNumPanelBackType.E_Server);
        GameObject.SetActive(true);
        SequenceNum = number;
    }

    public void Hide() => GameObject.SetActive(false);

    public bool IsShow => GameObject.ActiveSelf;
}
