using Engine;

// The form stack: kept in canvas-group order, later pushes above earlier ones of the same group.
// Forms close themselves by hiding and are not popped, so a form opened again is pushed again.
public partial class UIManager
{
    public readonly Stack<UIStackInfo> UIStack = new();
    public readonly Stack<int> UIStack_Layer = new();
    public int LastUIID;

    private GameObject? _ComBottomButtonForm;
    /// <summary>The base-group page container, made by <see cref="CreateBaseGroup"/>; until then the operations on it do nothing.</summary>
    public GameObject? BaseGroupObj;

    private void Push(int id, GameObject form)
    {
        if (id == (int)UIDefine.LoadingForm || id == (int)UIDefine.StageConditionInfo_Hard) return;
        var ui = form.GetComponent<IUIBase>();
        if (ui == null) return;
        var group = ui.GetUILayer();
        if (group == Define_Layer.UICanvasGroup.AutoTips) return;
        if (group == Define_Layer.UICanvasGroup.BaseGroup)
        {
            DisableMainCamera();
            CloseAllUI();
            _ComBottomButtonForm?.SetActive(true);
        }
        else if (group == Define_Layer.UICanvasGroup.BaseFullGroup)
        {
            DisableMainCamera();
            CloseUI();
            _ComBottomButtonForm?.SetActive(false);
        }

        var above = new Stack<UIStackInfo>();
        while (UIStack.Count > 0 && UIStack.Peek().layer > (int)group) above.Push(UIStack.Pop());
        UIStack.Push(new UIStackInfo { id = id, form = UICache.GetValueOrDefault(id, form), layer = (int)group });
        while (above.Count > 0) UIStack.Push(above.Pop());
        UIStack_Layer.Push((int)group);
        SetBaseUIGroupActive(true);
    }

    // The main camera stays off until the next scene start sets a new one.
    private static void DisableMainCamera()
    {
        var main = CameraManager.MainCamera;
        if (main != null) main.Enabled = false;
    }

    private UIStackInfo Pop()
    {
        var top = UIStack.Pop();
        var rest = new Stack<int>();
        bool removed = false;
        while (UIStack_Layer.Count > 0)
        {
            int g = UIStack_Layer.Pop();
            if (!removed && g == top.layer) { removed = true; continue; }
            rest.Push(g);
        }
        while (rest.Count > 0) UIStack_Layer.Push(rest.Pop());
        SetBaseUIGroupActive(true);
        return top;
    }

    /// <summary>Pops the top form and tells it it is closed; the form hides itself.</summary>
    public static void CloseUI()
    {
        var self = Instance;
        if (self == null || self.UIStack.Count == 0) return;
        var top = self.Pop();
        if (top.form == null) return;
        top.form.GetComponent<IUIBase>()?.SetUIActive(false);
        if (top.layer is (int)Define_Layer.UICanvasGroup.BaseGroup or (int)Define_Layer.UICanvasGroup.BaseFullGroup)
            self.LastUIID = top.id;
    }

    /// <summary>Pops every form, telling each it is closed and hiding it.</summary>
    public static void CloseAllUI()
    {
        var self = Instance;
        if (self == null) return;
        bool first = true;
        while (self.UIStack.Count > 0)
        {
            var top = self.Pop();
            if (top.form == null) continue;
            if (first)
            {
                self.LastUIID = top.id;
                first = false;
            }
            top.form.GetComponent<IUIBase>()?.SetUIActive(false);
            top.form.SetActive(false);
        }
    }

    /// <summary>Shows or hides the base-group container and the bottom bar; hidden while a full-screen base form is stacked.</summary>
    public static void SetBaseUIGroupActive(bool isActive)
    {
        var self = Instance;
        if (self?.BaseGroupObj == null) return;
        bool active = isActive && !self.UIStack_Layer.Contains((int)Define_Layer.UICanvasGroup.BaseFullGroup);
        self.BaseGroupObj.SetActive(active);
        self._ComBottomButtonForm?.SetActive(active);
    }
}
