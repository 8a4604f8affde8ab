using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>A bar under the item that shrinks from the right as its harvests are taken.</summary>
public class Obj_MapItem_ProduceTimesPanle : Behaviour
{
    private const float k_FullWidth = 1.155f;

    public Transform? root;
    public SpriteRenderer? progressSprite;

    [NotCopied] private Tween? m_Tween;
    [NotCopied] private Action? m_OnHidden, m_OnTweenKilled;

    public bool IsShow => root != null && root.GameObject.ActiveInHierarchy;

    public void Show()
    {
        if (root == null) return;
        var r = root;
        m_Tween?.Kill();
        r.GameObject.SetActive(true);
        // The pop's sequence and its tweens come from the pool and go back to it once killed.
        m_Tween = Tweening.RecycledSequence().Append(r.TweenScaleRecycled(new Vector3(1.2f), 0.2f)).Append(r.TweenScaleRecycled(Vector3.One, 0.1f))
            .SetAutoKill(false).OnKill(m_OnTweenKilled ??= OnTweenKilled);
    }

    public void Hide()
    {
        if (root == null) return;
        var r = root;
        m_Tween?.Kill();
        // The shrink's tween comes from the pool and goes back to it once killed (at its end too): the
        // panel lets go of it then, as of its pop's, so that it never kills one handed out again.
        m_Tween = r.TweenScaleRecycled(Vector3.Zero, 0.1f).OnComplete(m_OnHidden ??= OnHidden).OnKill(m_OnTweenKilled ??= OnTweenKilled);
    }

    private void OnHidden()
    {
        if (root) root!.GameObject.SetActive(false);
    }

    // Only the current tween no longer playing is dropped: a show or a hide may have put its own in its place.
    private void OnTweenKilled()
    {
        if (m_Tween is { IsActive: false }) m_Tween = null;
    }

    /// <summary>The bar keeps its left edge: width (1 - current / total) × 1.155, centred at half of it from there.</summary>
    public void UpdateProduceCount(int total, int current)
    {
        if (progressSprite == null || total <= 0) return;
        var w = (1 - (float)current / total) * k_FullWidth;
        var t = progressSprite.Transform;
        t.LocalScale = t.LocalScale with { X = w };
        t.LocalPosition = t.LocalPosition with { X = w * 0.5f - k_FullWidth / 2 };
    }

    public float BarWidth => progressSprite?.Transform.LocalScale.X ?? 0;

    public float BarCentreX => progressSprite?.Transform.LocalPosition.X ?? 0;

    public override void OnDestroy() => m_Tween?.Kill();
}
