using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays named clips on a skeleton: a tree of part objects below this one whose local transforms
/// (and sprite alpha) the clips key. Setting <see cref="AnimationName"/> starts that clip from its
/// beginning, unless it is the clip already playing; <see cref="Loop"/> decides whether it wraps or
/// holds its last pose and ends (<see cref="AnimationEnded"/>, once). Time runs at the game's scaled
/// time times <see cref="TimeScale"/>, in the clip playback slot of the frame. A part a clip does not
/// key keeps its rest pose: the local values it had when the skeleton first posed it.
/// A clip missing from <see cref="Clips"/> (a file that did not load) leaves the skeleton at rest with
/// one warning, so the character still shows.
/// </summary>
public sealed class SkeletonAnimation : Behaviour, AnimationSystem.IAnimated
{
    /// <summary>The clips, from content files; an entry may be empty when its file could not be read.</summary>
    public List<SkeletonClip?> Clips = new();
    /// <summary>The clip started when the skeleton is first enabled; empty for none.</summary>
    public string StartAnimation = "";
    public bool StartLoop = true;
    public float TimeScale = 1;

    [NotCopied] private string _animationName = "";
    [NotCopied] private bool _loop = true;
    [NotCopied] private SkeletonClip? _clip;
    [NotCopied] private float _time;
    [NotCopied] private bool _ended;
    [NotCopied] private bool _started;
    [NotCopied] private Dictionary<string, Part>? _parts;
    // The parts of the current clip's curves, by curve index; null where the skeleton lacks the part.
    [NotCopied] private Part?[] _curveParts = Array.Empty<Part?>();
    // Empty parts made ahead (see MakeStartPartsAhead), taken by the first binding instead of new ones.
    [NotCopied] private Part[]? _spareParts;
    [NotCopied] private int _spareCount;

    /// <summary>A posed part: its transform, its sprite (for alpha) and its rest values.</summary>
    private sealed class Part
    {
        public Transform Transform = null!;
        public SpriteRenderer? Sprite;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public float Alpha;
    }

    /// <summary>Raised with the clip's name when a clip played without looping reaches its end.</summary>
    public event Action<string>? AnimationEnded;

    /// <summary>The clip playing (or last played); setting it starts that clip, see the class summary.</summary>
    public string AnimationName
    {
        get => _animationName;
        set
        {
            value ??= "";
            if (value == _animationName && _clip != null && !_ended) return;
            Start(value);
        }
    }

    /// <summary>Whether the current clip wraps at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (value && _ended && _clip != null) _ended = false;
        }
    }

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    /// <summary>True once a clip played without looping has reached its end.</summary>
    public bool IsComplete => _ended;

    public SkeletonClip? FindClip(string name)
    {
        foreach (var c in Clips)
            if (c != null && c.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Makes ahead what the first start of <see cref="StartAnimation"/> and the first starts of its other
    /// clips make to hold their parts, for a copy made before it is needed: the first enable and the
    /// first start of each clip then only fill them. Nothing is read from the parts here, so their rest
    /// values are still those of their first binding.
    /// </summary>
    public void MakeStartPartsAhead()
    {
        if (_started || _parts != null || StartAnimation.Length == 0 || FindClip(StartAnimation) is null) return;
        var keyed = new HashSet<string>(StringComparer.Ordinal);
        int longest = 0;
        foreach (var c in Clips)
        {
            if (c == null) continue;
            longest = Math.Max(longest, c.Curves.Count);
            foreach (var curve in c.Curves) keyed.Add(curve.Part);
        }
        int count = keyed.Count;
        _parts = new Dictionary<string, Part>(count, StringComparer.Ordinal);
        // The view of its values each pose walks, which the dictionary makes when first asked.
        _ = _parts.Values;
        _curveParts = new Part?[longest];
        _spareParts = new Part[count];
        for (int i = 0; i < count; i++) _spareParts[i] = new Part();
        _spareCount = count;
    }

    /// <summary>
    /// Gives the buffer of the started clip's parts room for the longest clip, for a skeleton that
    /// has played already: the first start of a longer clip then grows nothing. Only the started
    /// clip's own entries are ever read from it.
    /// </summary>
    public void ReserveCurveRoom()
    {
        int longest = 0;
        foreach (var c in Clips)
            if (c != null) longest = Math.Max(longest, c.Curves.Count);
        if (_curveParts.Length >= longest) return;
        var room = new Part?[longest];
        Array.Copy(_curveParts, room, _curveParts.Length);
        _curveParts = room;
    }

    public override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (_started) return;
        _started = true;
        if (StartAnimation.Length > 0 && _animationName.Length == 0)
        {
            _loop = StartLoop;
            Start(StartAnimation);
        }
    }

    public override void OnDisable() => AnimationSystem.Remove(this);
    public override void OnDestroy() => AnimationSystem.Remove(this);

    /// <summary>Advances the clip by seconds of game time (scaled by <see cref="TimeScale"/>) and poses the parts.</summary>
    public void Advance(float seconds)
    {
        if (_clip == null || _ended) return;
        _time += seconds * TimeScale;
        bool endedNow = false;
        if (_time >= _clip.Length || _time < 0)
        {
            if (_loop)
            {
                _time %= _clip.Length;
                if (_time < 0) _time += _clip.Length;
            }
            else if (_time >= _clip.Length)
            {
                _time = _clip.Length;
                _ended = endedNow = true;
            }
            else _time = 0;
        }
        Pose();
        if (endedNow) AnimationEnded?.Invoke(_animationName);
    }

    void AnimationSystem.IAnimated.Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (IsActiveAndEnabled && TimeScale != 0) Advance(deltaTime);
    }

    private void Start(string name)
    {
        _animationName = name;
        _time = 0;
        _ended = false;
        _clip = name.Length == 0 ? null : FindClip(name);
        if (_clip == null && name.Length > 0) Log.Warning($"skeleton '{Name}' has no animation '{name}'; it stays at rest");
        BindCurves();
        Pose();
    }

    private void BindCurves()
    {
        _parts ??= new Dictionary<string, Part>(StringComparer.Ordinal);
        if (_clip == null) return;
        // One buffer serves every clip the skeleton starts: it grows to the longest clip, and only
        // the started clip's own curves are read from it.
        int count = _clip.Curves.Count;
        if (_curveParts.Length < count) _curveParts = new Part?[count];
        else Array.Clear(_curveParts, count, _curveParts.Length - count);
        for (int i = 0; i < count; i++)
        {
            var path = _clip.Curves[i].Part;
            if (!_parts.TryGetValue(path, out var part))
            {
                var t = Transform.Find(path);
                part = t == null ? null : Rest(t, _spareCount > 0 ? _spareParts![--_spareCount] : new Part());
                if (part != null) _parts[path] = part;
                else Log.Warning($"skeleton '{Name}': animation '{_clip.Name}' keys the part '{path}', which the skeleton lacks");
            }
            _curveParts[i] = part;
        }
    }

    private static Part Rest(Transform t, Part part)
    {
        var sprite = t.GameObject.GetComponent<SpriteRenderer>();
        part.Transform = t;
        part.Sprite = sprite;
        part.Position = t.LocalPosition;
        part.Rotation = t.LocalRotation;
        part.Scale = t.LocalScale;
        part.Alpha = sprite?.Color.A ?? 1;
        return part;
    }

    private void Pose()
    {
        if (_parts == null) return;
        Span<float> v = stackalloc float[6];
        var curves = _clip?.Curves;
        // Each part's channels are gathered first, so a part keyed on several channels is set once.
        foreach (var part in _parts.Values)
        {
            if (part.Transform.IsDestroyed) continue;
            v[0] = 0; v[1] = 0; v[2] = 0; v[3] = 1; v[4] = 1; v[5] = part.Alpha;
            if (curves != null)
                for (int i = 0; i < curves.Count; i++)
                    if (ReferenceEquals(_curveParts[i], part)) v[(int)curves[i].Channel] = curves[i].Sample(_time);
            part.Transform.LocalPosition = part.Position + new Vector3(v[0], v[1], 0);
            part.Transform.LocalRotation = v[2] == 0 ? part.Rotation : part.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v[2] * Mathf.Deg2Rad);
            part.Transform.LocalScale = new Vector3(part.Scale.X * v[3], part.Scale.Y * v[4], part.Scale.Z);
            if (part.Sprite != null && part.Sprite.Color.A != v[5]) part.Sprite.Color = part.Sprite.Color with { A = v[5] };
        }
    }
}
