namespace Engine.Tweens;

/// <summary>Fluent settings of tweens; each returns the tween it was given.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = Math.Max(0, seconds); return t; }

    /// <summary>Number of loops (-1 for endless) and how they follow each other.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.IsInSequence) return t;
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    /// <summary>Keeps the tween playing to its end, callbacks included, after its target is destroyed; the target is left alone.</summary>
    public static T SetOutliveTarget<T>(this T t, bool outlive = true) where T : Tween { t.OutlivesTarget = outlive; return t; }
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.IgnoreTimeScale = ignoreTimeScale; return t; }

    public static T OnStart<T>(this T t, Action a) where T : Tween { t.AddOnStart(a); return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.AddOnUpdate(a); return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.AddOnStepComplete(a); return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.AddOnComplete(a); return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.AddOnKill(a); return t; }
    public static T OnRewind<T>(this T t, Action a) where T : Tween { t.AddOnRewind(a); return t; }

    /// <summary>The end value is taken as an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tweener
    {
        if (!t.HasStarted) t.IsRelative = relative;
        return t;
    }

    /// <summary>Plays from the given end value to the current value; the target takes the given value at once.</summary>
    public static T From<T>(this T t, bool relative = false) where T : Tweener
    {
        if (t.HasStarted) return t;
        t.IsRelative = relative;
        t.MakeFrom();
        return t;
    }
}
