namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. Tweens placed in a sequence are driven by it alone (they no
/// longer play by themselves); an endless child plays one loop. Callbacks run when the timeline passes
/// their time moving forwards.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Item> _items = new();
    private float _lastInsertAt;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>Adds a tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts together with the previously added one.</summary>
    public Sequence Join(Tween tween)
    {
        Insert(_lastInsertAt, tween);
        return this;
    }

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null || !tween.IsActive)
        {
            Log.Warning("a tween that is already sequenced, killed or the sequence itself cannot be added");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("an endless tween inside a sequence plays one loop");
            tween.Loops = 1;
        }
        tween.DetachFromRunner();
        tween.Parent = this;
        // The sequence keeps it after its end, so it is no longer given back to a pool.
        tween.Recycled = false;
        atTime = Math.Max(0, atTime);
        _items.Add(new Item { At = atTime, Tween = tween });
        _lastInsertAt = atTime;
        Duration = Math.Max(Duration, atTime + tween.FullDuration);
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastInsertAt = Duration;
        Duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Adds empty time at the beginning, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0, seconds);
        foreach (var item in _items) item.At += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        atTime = Math.Max(0, atTime);
        _items.Add(new Item { At = atTime, Callback = callback });
        _lastInsertAt = atTime;
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    protected override void Apply(float fraction, int loop, bool forward, bool callbacks)
    {
        float t = Easing.Evaluate(Ease, fraction) * Duration;
        if (forward)
            for (int i = 0; i < _items.Count; i++) ApplyItem(_items[i], t, true, callbacks);
        else
            for (int i = _items.Count - 1; i >= 0; i--) ApplyItem(_items[i], t, false, callbacks);
    }

    private static void ApplyItem(Item item, float t, bool forward, bool callbacks)
    {
        if (item.Callback != null)
        {
            if (forward && t >= item.At - 1e-5f && !item.Fired)
            {
                item.Fired = true;
                if (callbacks) item.Callback();
            }
            else if (!forward && (t < item.At || t <= 0)) item.Fired = false;
            return;
        }
        var tween = item.Tween!;
        if (!tween.IsActive) return;
        double total = tween.FullDuration;
        double local = Math.Clamp((double)t - item.At, 0, total);
        bool reachesEnd = forward && t >= item.At && local >= total - 1e-5 && !tween.IsComplete;
        if (Math.Abs(local - tween.ElapsedPrecise) < 1e-9 && !reachesEnd) return;
        tween.GoTo(local, callbacks);
    }

    protected override void OnLoopWrapped(int nextLoop)
    {
        if (LoopType == LoopType.Yoyo) return;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            item.Fired = false;
            item.Tween?.RewindCore();
        }
    }
}
