using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameTable;

/// <summary>One function's icon: it pops in, waits, and flies to the function's button.</summary>
public class FunctionUnlockItem : Behaviour
{
    public Image? unlockIcon;

    [NotCopied] public Action<FunctionUnlockItem>? tweenCompleteCallback;
    [NotCopied] private int _functionId;

    public int functionId
    {
        get => _functionId;
        set
        {
            _functionId = value;
            _UpdateIcon();
        }
    }

    public void ShowIconAni(float delayTime)
    {
        Tweening.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1, 0.3f).SetEase(Ease.Linear).SetDelay(delayTime);
    }

    public void ShowFly(Vector3 endWordPosition)
        => Transform.TweenMove(endWordPosition, 1.0f).OnComplete(() => tweenCompleteCallback?.Invoke(this));

    private void _UpdateIcon()
    {
        if (unlockIcon == null) return;
        var row = TableManager.GetSystemFunctionByID(_functionId);
        unlockIcon.Sprite = row == null || row.UnlockIconAtlasName == "0" || row.UnlockIconName == "0"
            ? null
            : AtlasManager.Instance.GetAtlasSprite(row.UnlockIconAtlasName, row.UnlockIconName);
    }
}
