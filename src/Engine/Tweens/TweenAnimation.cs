using System.Numerics;
using Engine.UI;

namespace Engine.Tweens;

public enum TweenAnimationType { Move, LocalMove, AnchorPos, Rotate, LocalRotate, Scale, Color, Fade, FillAmount, ShakePosition }

/// <summary>
/// A tween set up in content on a scene object and played by its <see cref="Id"/> ("Enter", "Close", …).
/// The tween is made at the first frame (or when first asked for), animates <see cref="TargetObject"/>
/// (the own object when unset), starts playing at once when <see cref="AutoPlay"/> is set and stays
/// alive after its end so it can be restarted. <see cref="Completed"/> runs each time it reaches its end.
/// Operations by id reach every tween animation on the same object with that id; the tween's target is
/// this component.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public string Id = "";
    public TweenAnimationType Type = TweenAnimationType.Scale;
    public GameObject? TargetObject;
    /// <summary>End position, angles or scale; for Fade and FillAmount its X.</summary>
    public Vector3 EndValue = Vector3.One;
    public Color EndColor = Color.White;
    public float Duration = 1;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    public bool IsRelative;
    public bool IsFrom;
    public bool AutoPlay = true;
    public bool IgnoreTimeScale;

    /// <summary>Raised each time the tween reaches its end.</summary>
    public event Action? Completed;

    [NotCopied] private Tween? _tween;

    public Tween? Tween => _tween;

    public override void Start()
    {
        if (_tween == null && AutoPlay) EnsureTween();
    }

    public override void OnDestroy()
    {
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>Makes the tween now if it has not been made; it plays only if <see cref="AutoPlay"/> is set.</summary>
    public Tween? EnsureTween()
    {
        if (_tween != null && _tween.IsActive) return _tween;
        var target = TargetObject ?? (Owner != null ? GameObject : null);
        if (target == null) return null;
        _tween = Create(target);
        if (_tween == null)
        {
            Log.Warning($"tween animation '{Id}' on '{Name}' has nothing to animate ({Type})");
            return null;
        }
        _tween.SetTarget(this).SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetAutoKill(false).SetUpdate(IgnoreTimeScale)
              .OnComplete(() => Completed?.Invoke());
        if (_tween is Tweener tw)
        {
            if (IsFrom) tw.From(IsRelative);
            else if (IsRelative) tw.SetRelative();
        }
        if (!AutoPlay) _tween.Pause();
        return _tween;
    }

    private Tween? Create(GameObject target)
    {
        var t = target.Transform;
        switch (Type)
        {
            case TweenAnimationType.Move: return t.TweenMove(EndValue, Duration);
            case TweenAnimationType.LocalMove: return t.TweenLocalMove(EndValue, Duration);
            case TweenAnimationType.AnchorPos:
                var rt = target.GetComponent<RectTransform>();
                return rt == null ? null : rt.TweenAnchorPos(new Vector2(EndValue.X, EndValue.Y), Duration);
            case TweenAnimationType.Rotate: return t.TweenRotate(EndValue, Duration);
            case TweenAnimationType.LocalRotate: return t.TweenLocalRotate(EndValue, Duration);
            case TweenAnimationType.Scale: return t.TweenScale(EndValue, Duration);
            case TweenAnimationType.Color:
                var g = target.GetComponent<Graphic>();
                return g == null ? null : g.TweenColor(EndColor, Duration);
            case TweenAnimationType.Fade:
                var group = target.GetComponent<CanvasGroup>();
                if (group != null) return group.TweenFade(EndValue.X, Duration);
                var graphic = target.GetComponent<Graphic>();
                return graphic == null ? null : graphic.TweenFade(EndValue.X, Duration);
            case TweenAnimationType.FillAmount:
                var image = target.GetComponent<Image>();
                return image == null ? null : image.TweenFillAmount(EndValue.X, Duration);
            case TweenAnimationType.ShakePosition: return t.TweenShakePosition(Duration, EndValue);
            default: return null;
        }
    }

    public void Play() => EnsureTween()?.Play();
    public void Pause() => _tween?.Pause();
    public void PlayBackwards() => EnsureTween()?.PlayBackwards();

    /// <summary>From the beginning (delay included), playing.</summary>
    public void Restart() => EnsureTween()?.Restart();
    public void Rewind() => _tween?.Rewind();
    public void Complete() => EnsureTween()?.Complete();

    private IEnumerable<TweenAnimation> WithId(string id) => GameObject.GetComponents<TweenAnimation>().Where(a => a.Id == id);

    public void PlayById(string id) { foreach (var a in WithId(id)) a.Play(); }
    public void RestartById(string id) { foreach (var a in WithId(id)) a.Restart(); }
    public void RewindById(string id) { foreach (var a in WithId(id)) a.Rewind(); }
    public void CompleteById(string id) { foreach (var a in WithId(id)) a.Complete(); }
    public void PauseById(string id) { foreach (var a in WithId(id)) a.Pause(); }
    /// <summary>Pauses every tween animation on the object.</summary>
    public void PauseAll() { foreach (var a in GameObject.GetComponents<TweenAnimation>()) a.Pause(); }
}
