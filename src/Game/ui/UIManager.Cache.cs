using Engine;
using GameTable;

// Forms loaded ahead of their first opening, the shown test, and dropping every loaded form.
public partial class UIManager
{
    /// <summary>Whether a loaded form's object is active; false for a form not loaded yet.</summary>
    public static bool IsShow(UIDefine ui)
    {
        var id = (int)ui;
        if (TableManager.GetUIPathByID(id) == null)
        {
            Log.Error("IsShow TableUIPath is null : " + id);
            return false;
        }
        return Instance != null && Instance.UICache.TryGetValue(id, out var form) && form && form.ActiveSelf;
    }

    /// <summary>Loads a form hidden into the cache, so its first opening shows at once.</summary>
    public static void PreheatUI(UIDefine ui, object? param = null) => Instance?.PreheatUIById((int)ui, param);

    private void PreheatUIById(int id, object? param)
    {
        if (id <= 0) return;
        var row = TableManager.GetUIPathByID(id);
        if (row == null)
        {
            Log.Error("PreheatUI TableUIPath is null : " + id);
            return;
        }
        if (UICache.TryGetValue(id, out var cached) && cached) return;
        UICache.Remove(id);
        // A load already under way brings the form; a second copy would be loaded for nothing.
        if (m_PendingLoads.ContainsKey(id)) return;
        m_PendingLoads[id] = new List<object?>();
        UIAssets.Load<GameObject>(row.AssetPath, go => OnPreheatLoaded(go, id, param));
    }

    private void OnPreheatLoaded(GameObject? form, int id, object? param)
    {
        m_PendingLoads.Remove(id, out var waiting);
        if (form == null) return;
        var ui = Adopt(form, id);
        if (ui == null) return;
        ui.SetParam(param);
        ui.SetUIActive(false);
        form.SetActive(false);
        // Openings asked for while it loaded show it now.
        if (waiting == null) return;
        foreach (var later in waiting) ShowCached(id, form, later);
    }

    /// <summary>
    /// Closes every form and drops every loaded one except the loading form, so each is loaded
    /// afresh at its next opening.
    /// </summary>
    public static void ResetUI()
    {
        var self = Instance;
        if (self == null) return;
        CloseAllUI();
        foreach (var (id, form) in self.UICache.ToArray())
        {
            if (id == (int)UIDefine.LoadingForm) continue;
            self.UICache.Remove(id);
            if (form) Destroy(form);
        }
        self.LastUIID = 0;
        self._ComBottomButtonForm = null;
    }
}
