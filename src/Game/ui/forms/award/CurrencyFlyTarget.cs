/*
 * InitView sets the number to start from; AddItemData then raises the target and restarts the
 * single tween that chases it. Completion is reported when a tween runs to its end, so pieces
 * landing less than 0.3 s apart share one report.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>A currency counter that starts from the account's value and counts each arriving piece up in 0.3 s.</summary>
public abstract class CurrencyFlyTarget : BaseFlyEffectTarget
{
    public Text? countText;

    [NotCopied] public int startCount, targetCount, tweenCount;
    [NotCopied] private Tween? _countTween;

    /// <summary>The account's present value of this currency.</summary>
    protected abstract int AccountValue { get; }

    public override void InitView(int addCount)
    {
        // With 500 on the account, an addCount of 50 starts the count at 450, and 0 starts it at
        // 500.
        startCount = AccountValue - addCount;
        tweenCount = targetCount = startCount;
        _WriteCount();
        _StopTween();
    }

    public override void AddItemData(AwardEffectFlyItemData piece)
    {
        targetCount += piece.awardCount;
        _StopTween();
        // Starts from the number now shown, so a piece landing mid-count causes no jump.
        _countTween = Tweening.To(() => tweenCount, v => { tweenCount = v; _WriteCount(); }, targetCount, 0.3f)
            .SetEase(Ease.Linear)
            .OnComplete(() => { _countTween = null; TweenComplete(this); });
    }

    public override void Clear()
    {
        startCount = targetCount = 0;
        _StopTween();
    }

    private void _WriteCount()
    {
        if (countText != null) countText.Value = tweenCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void _StopTween()
    {
        _countTween?.Kill();
        _countTween = null;
    }
}
