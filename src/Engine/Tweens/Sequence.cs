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
        // A tween from a pool, given back with the sequence (a recycled one).
        public bool GoesBack;
    }

    private readonly List<Item> _items = new();
    private float _lastInsertAt;
    // A recycled sequence's pool, and the places of its last use, taken again by the next.
    private Stack<Sequence>? _pool;
    private Stack<Item>? _spareItems;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>A sequence taken from its pool made as a new one: empty, playing from the next frame.</summary>
    internal void Revive()
    {
        Revive(Ease.Linear);
        _lastInsertAt = 0;
    }

    /// <summary>Makes the sequence one that goes back to <paramref name="pool"/> once killed.</summary>
    internal void Adopt(Stack<Sequence> pool)
    {
        _pool = pool;
        _spareItems ??= new Stack<Item>();
        Recycled = true;
    }

    // The tweens of the pool placed in it go back to theirs, and its places wait for its next use.
    internal override void GoBackToPool()
    {
        foreach (var item in _items)
        {
            if (item.GoesBack) item.Tween!.GoBackFromSequence();
            item.Tween = null;
            item.Callback = null;
            item.Fired = item.GoesBack = false;
            _spareItems!.Push(item);
        }
        _items.Clear();
        _pool!.Push(this);
    }

    private Item Place(float atTime)
    {
        var item = _spareItems is { Count: > 0 } spare ? spare.Pop() : new Item();
        item.At = atTime;
        return item;
    }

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
        // The sequence keeps it after its end, so it is no longer given back to a pool by itself: a
        // recycled sequence gives it back with its own return.
        bool goesBack = tween.Recycled && Recycled;
        tween.Recycled = false;
        atTime = Math.Max(0, atTime);
        var item = Place(atTime);
        item.Tween = tween;
        item.GoesBack = goesBack;
        _items.Add(item);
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
        var item = Place(atTime);
        item.Callback = callback;
        _items.Add(item);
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
