using Engine;
using Engine.Tweens;

/// <summary>The authored open and close animations of the progression forms.</summary>
public static class FormAnimations
{
    /// <summary>Runs <paramref name="action"/> each time the animation of that id on the object ends.</summary>
    public static void OnEnd(TweenAnimation? animation, string id, Action action)
    {
        if (animation == null) return;
        foreach (var a in animation.GameObject.GetComponents<TweenAnimation>())
            if (a.Id == id) a.Completed += action;
    }
}
