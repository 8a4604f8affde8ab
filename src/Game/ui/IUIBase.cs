using Engine;

/// <summary>What the UI manager calls on a form's component.</summary>
public interface IUIBase
{
    void SetUIActive(bool isActive);
    Define_Layer.UICanvasGroup GetUILayer();
    int GetBaseGroupNum();
    void SetParam(object? param);
    GameObject? GetPanelGameObject();
}
