/*
 * Shows the tip picture whose index arrives through SetParam, and on close hides itself and
 * reopens the task form.
 */
using Engine;
using Engine.UI;

/// <summary>The task tips: one tip picture, and the way back to the task form.</summary>
public class MainWorld_TaskTips : UIBase
{
    public Button? CloseBut;
    public List<GameObject> TipsImageList = new();

    [NotCopied] public int m_CurrentTipsIndex = -1;

    public override void OnLogicInit() => CloseBut?.OnClick.AddListener(OnClose);

    public override void SetParam(object? param)
    {
        // Accepts only an int from 0 to Count - 1; anything else is logged and leaves the current
        // picture unchanged.
        if (param is not int index || index < 0 || index >= TipsImageList.Count)
        {
            Log.Error("task tips: no tip picture " + (param ?? "null"));
            return;
        }
        foreach (var picture in TipsImageList) picture.SetActive(false);
        m_CurrentTipsIndex = index;
        TipsImageList[index].SetActive(true);
    }

    private void OnClose()
    {
        GameObject.SetActive(false);
        // The index is -1 until a valid parameter arrives.
        if (m_CurrentTipsIndex >= 0 && m_CurrentTipsIndex < TipsImageList.Count) TipsImageList[m_CurrentTipsIndex].SetActive(false);
        UIManager.ShowUI(UIDefine.TaskForm);
    }
}
