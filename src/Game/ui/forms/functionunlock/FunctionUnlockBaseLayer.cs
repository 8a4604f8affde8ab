using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>A layer of the function-unlock panel; it tells the panel when the player is done with it.</summary>
public class FunctionUnlockBaseLayer : Behaviour
{
    [NotCopied] private Action<FunctionUnlockBaseLayer>? _showCompleteCallback;

    public virtual void ShowUnlockAni() { }

    public void SetShowCompleteCallback(Action<FunctionUnlockBaseLayer>? callback) => _showCompleteCallback = callback;

    public void SetActive(bool shown) => GameObject.SetActive(shown);

    public void ShowComplete() => _showCompleteCallback?.Invoke(this);

    /// <summary>A button that grows in from nothing after a wait, so the player looks at the layer first.</summary>
    protected static void PopIn(Button? button, float delay)
    {
        if (button == null) return;
        Tweening.Kill(button.Transform);
        button.GameObject.SetActive(true);
        button.Transform.LocalScale = Vector3.Zero;
        button.Transform.TweenScale(1, 0.3f).SetEase(Ease.Linear).SetDelay(delay);
    }
}
