using Engine;
using Engine.Tweens;
using Engine.UI;
using GameTable;

/// <summary>
/// The level and experience counter. It starts from the (level, experience) the account held before the
/// gain, fills the bar as the pieces arrive and steps the level text at each requirement passed; when
/// its count ends it reports the level it started at and the level it reached.
/// </summary>
public class ExpTarget : BaseFlyEffectTarget
{
    public delegate void ExpTargetDelegate(int lastLevel, int newLevel);

    public Text? levelText;
    public Image? progressImage;

    [NotCopied] public int initLevel, tweenImageExp, tweenLevel, tweenCount, targetCount, lastTweenCount;
    [NotCopied] public ExpTargetDelegate? levelChangeCallback;
    [NotCopied] private Tween? _countTween;

    protected override int CounterItemId => GameTools.Capsule.CapsuleTool.ExperienceId;

    /// <summary>The level and the experience within it before a gain of <paramref name="add"/>; never below level 1 with 0.</summary>
    public static (int Level, int Exp) _GetStartLevel(int add)
    {
        var user = Data.User;
        int level = user.Level, exp = user.Exp;
        while (add > 0)
        {
            if (exp >= add) return (level, exp - add);
            // A gain larger than everything earned since level 1 has no earlier point.
            if (level <= 1 || TableManager.GetUserLevelByID(level - 1) is not { } below) return (1, 0);
            int x = below.Exp;
            if (add < x) return (level - 1, exp - add + x);
            add -= x;
            level--;
        }
        return (level, exp);
    }

    public override void InitView(int addCount)
    {
        var (level, exp) = _GetStartLevel(addCount);
        tweenLevel = initLevel = level;
        tweenCount = targetCount = lastTweenCount = tweenImageExp = exp;
        _WriteLevel();
        _StopTween();
        _WriteBar();
    }

    public override void AddItemData(AwardEffectFlyItemData piece)
    {
        targetCount += piece.awardCount;
        _StopTween();
        _countTween = Tweening.To(() => tweenCount, _SetValue, targetCount, 0.3f)
            .SetEase(Ease.Linear)
            .OnComplete(_TweenComplete);
    }

    public void _SetValue(int v)
    {
        tweenImageExp += v - lastTweenCount;
        tweenCount = v;
        int requirement = Requirement(tweenLevel);
        if (requirement > 0 && tweenImageExp >= requirement && TableManager.GetUserLevelByID(tweenLevel + 1) != null)
        {
            tweenImageExp -= requirement;
            tweenLevel++;
            _WriteLevel();
        }
        lastTweenCount = v;
        _WriteBar();
    }

    private void _TweenComplete()
    {
        _countTween = null;
        levelChangeCallback?.Invoke(initLevel, tweenLevel);
        TweenComplete(this);
    }

    public override void Clear()
    {
        targetCount = lastTweenCount = initLevel = tweenImageExp = tweenLevel = tweenCount = 0;
        _StopTween();
    }

    private static int Requirement(int level) => TableManager.GetUserLevelByID(level)?.Exp ?? 0;

    private void _WriteLevel()
    {
        if (levelText != null) levelText.Value = tweenLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void _WriteBar()
    {
        if (progressImage == null) return;
        int requirement = Requirement(tweenLevel);
        progressImage.FillAmount = requirement <= 0 ? 1 : (float)tweenImageExp / requirement;
    }

    private void _StopTween()
    {
        _countTween?.Kill();
        _countTween = null;
    }
}
