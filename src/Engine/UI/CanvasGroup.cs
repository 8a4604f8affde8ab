namespace Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for a UI object and everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1;

    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool Interactable = true;
    /// <summary>False: nothing below takes the pointer.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>True: the groups above do not apply below this one.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Whether the groups above a UI object let it be interacted with.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        // Asked by every control every frame: the components are walked in place.
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsDestroyed: false } g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
