/*
 * Shows one unlocked function's icon and name and plays its animations. Assigning functionId sets
 * text and sprite, ShowIconAni pops the entry in, and ShowFly moves it to a world position. The
 * layer sets tweenCompleteCallback before the flight and counts finished icons through it.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameTable;

/// <summary>One function's icon with its name: it pops in, waits, and flies to the function's button.</summary>
public class FunctionUnlockItem : Behaviour
{
    public Image? unlockIcon;
    public Text? nameText;

    /// <summary>The string row of each function's name: the label of its button on the main screen.</summary>
    public static readonly IReadOnlyDictionary<int, int> NameTextIds = new Dictionary<int, int>
    {
        [(int)FunctionEnum.Order] = 16,
        [(int)FunctionEnum.Task] = 13,
        [(int)FunctionEnum.Mission] = 17,
        [(int)FunctionEnum.Achievement] = 70,
        [(int)FunctionEnum.IllustratedHandbook] = 71,
        [(int)FunctionEnum.CanteenUpgrade] = 38,
        [(int)FunctionEnum.Shop] = 15,
        [(int)FunctionEnum.LoopTask] = 63,
        [(int)FunctionEnum.OnlineAward] = 22,
        [(int)FunctionEnum.UserLevelAward] = 23,
    };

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
        // Entries are reused, so a tween left from an earlier showing must not go on scaling this
        // one.
        Tweening.Kill(Transform);
        // Set at once, not after the delay, so the icon stays invisible while it waits its turn.
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1, 0.3f).SetEase(Ease.Linear).SetDelay(delayTime);
    }

    public void ShowFly(Vector3 endWordPosition)
        => Transform.TweenMove(endWordPosition, 1.0f).OnComplete(() => tweenCompleteCallback?.Invoke(this));

    private void _UpdateIcon()
    {
        // A function without an entry in NameTextIds gets an empty name, which also clears the
        // text of the entry's previous use.
        if (nameText != null) nameText.Value = NameTextIds.TryGetValue(_functionId, out var textId) ? Tool_StrDic.GetStr(textId) : "";
        if (unlockIcon == null) return;
        var row = TableManager.GetSystemFunctionByID(_functionId);
        // A missing row or a "0" in either name means no icon, and null removes the sprite of the
        // previous function.
        unlockIcon.Sprite = row == null || row.UnlockIconAtlasName == "0" || row.UnlockIconName == "0"
            ? null
            : AtlasManager.Instance.GetAtlasSprite(row.UnlockIconAtlasName, row.UnlockIconName);
    }
}
