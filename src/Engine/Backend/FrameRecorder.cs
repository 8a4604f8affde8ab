using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// Keeps a frame's drawing as a list of calls instead of drawing it at once, so that a frame whose
/// picture is the one already on screen need not be drawn again: under a software GL every frame drawn
/// costs the processor tens of milliseconds whatever it shows. What the calls read when they are made
/// (the texture's and the font's version, the effect material's values, the grey state, the screen's
/// size) is kept beside them, so two frames count as the same only where every call and all it reads is.
/// Drawing that an opaque fill of the whole screen covers is dropped as it is recorded: no pixel of it
/// could show. Sizes and text measurements are asked of the renderer the frame is replayed on.
/// </summary>
internal sealed class FrameRecorder : IRenderer
{
    private enum Op : byte { Clear, Texture, Quad, Quads, Rect, RectLines, Triangle, Circle, Line, Text, PushClip, PopClip, BeginEffect, EndEffect }

    // One call with what it read. A and B hold the call's rectangles or points, F its other numbers;
    // Points its first corner and texture coordinate in the frame's lists, Start and Count its tints.
    private struct Command
    {
        public Op Op;
        public bool Grey, Destroyed;
        public object? Source;
        public int Version;
        public string? Text;
        public Rect A, B;
        public Vector4 F;
        public Color Color;
        public int Points, Start, Count;

        public readonly bool Same(in Command o)
            => Op == o.Op && Grey == o.Grey && Destroyed == o.Destroyed && ReferenceEquals(Source, o.Source)
               && Version == o.Version && string.Equals(Text, o.Text, StringComparison.Ordinal) && Bits(A, o.A) && Bits(B, o.B)
               && F.Equals(o.F) && Color.Equals(o.Color) && Points == o.Points && Start == o.Start && Count == o.Count;

        private static bool Bits(Rect a, Rect b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height);
    }

    private sealed class Frame
    {
        public readonly List<Command> Commands = new();
        public Vector2[] Points = new Vector2[256];
        public Vector2[] Uvs = new Vector2[256];
        public int PointCount;
        public Color[] Tints = new Color[64];
        public int TintCount;
        public int Width, Height;

        public void Clear()
        {
            Commands.Clear();
            PointCount = 0;
            TintCount = 0;
        }

        public bool Same(Frame o)
        {
            if (Width != o.Width || Height != o.Height || Commands.Count != o.Commands.Count) return false;
            if (PointCount != o.PointCount || TintCount != o.TintCount) return false;
            var mine = CollectionsMarshal.AsSpan(Commands);
            var theirs = CollectionsMarshal.AsSpan(o.Commands);
            for (int i = 0; i < mine.Length; i++)
                if (!mine[i].Same(theirs[i])) return false;
            return Bytes(Points, PointCount).SequenceEqual(Bytes(o.Points, PointCount))
                   && Bytes(Uvs, PointCount).SequenceEqual(Bytes(o.Uvs, PointCount))
                   && MemoryMarshal.AsBytes(Tints.AsSpan(0, TintCount)).SequenceEqual(MemoryMarshal.AsBytes(o.Tints.AsSpan(0, TintCount)));
        }

        private static ReadOnlySpan<byte> Bytes(Vector2[] a, int count) => MemoryMarshal.AsBytes(a.AsSpan(0, count));
    }

    private readonly IRenderer _target;
    private readonly Func<bool> _effectAvailable;
    private Frame _recording = new(), _presented = new();
    private bool _hasPresented;
    private bool _grey;
    private int _clipDepth;
    private bool _inEffect;

    /// <param name="target">The renderer the frame is replayed on; it answers sizes and measurements.</param>
    /// <param name="effectAvailable">Whether the target can draw an image effect now (it may make its offscreen picture).</param>
    public FrameRecorder(IRenderer target, Func<bool>? effectAvailable = null)
    {
        _target = target;
        _effectAvailable = effectAvailable ?? (() => false);
    }

    public int Width => _target.Width;
    public int Height => _target.Height;
    public int DrawCalls { get; private set; }

    /// <summary>Starts recording a new frame.</summary>
    public void Begin()
    {
        _recording.Clear();
        _recording.Width = _target.Width;
        _recording.Height = _target.Height;
        DrawCalls = 0;
        _grey = false;
        _clipDepth = 0;
        _inEffect = false;
    }

    /// <summary>The frame recorded so far draws exactly the picture of the last frame replayed.</summary>
    public bool RepeatsPresented => _hasPresented && _recording.Same(_presented);

    /// <summary>Draws the frame recorded on the target; it becomes the last frame presented.</summary>
    public void Replay()
    {
        var f = _recording;
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(f.Commands))
        {
            switch (c.Op)
            {
                case Op.Clear: _target.Clear(c.Color); break;
                case Op.Texture:
                    _target.SetGrey(c.Grey);
                    _target.DrawTexture((Texture2D)c.Source!, c.A, c.B, new Vector2(c.F.X, c.F.Y), c.F.Z, c.Color);
                    break;
                case Op.Quad:
                    _target.SetGrey(c.Grey);
                    _target.DrawQuad((Texture2D)c.Source!, f.Points.AsSpan(c.Points, 4), f.Uvs.AsSpan(c.Points, 4), c.Color);
                    break;
                case Op.Quads:
                    _target.SetGrey(c.Grey);
                    _target.DrawQuads((Texture2D)c.Source!, f.Points.AsSpan(c.Points, 4 * c.Count), f.Uvs.AsSpan(c.Points, 4 * c.Count), f.Tints.AsSpan(c.Start, c.Count));
                    break;
                case Op.Rect: _target.DrawRect(c.A, c.Color); break;
                case Op.RectLines: _target.DrawRectLines(c.A, c.F.X, c.Color); break;
                case Op.Triangle: _target.DrawTriangle(new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Width, c.A.Height), new Vector2(c.B.X, c.B.Y), c.Color); break;
                case Op.Circle: _target.DrawCircle(new Vector2(c.A.X, c.A.Y), c.F.X, c.Color); break;
                case Op.Line: _target.DrawLine(new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Width, c.A.Height), c.F.X, c.Color); break;
                case Op.Text: _target.DrawText((Font?)c.Source, c.Text!, new Vector2(c.A.X, c.A.Y), c.F.X, c.F.Y, c.Color); break;
                case Op.PushClip: _target.PushClip(c.A); break;
                case Op.PopClip: _target.PopClip(); break;
                case Op.BeginEffect: _target.BeginImageEffect(); break;
                case Op.EndEffect: _target.EndImageEffect(c.A, (Material?)c.Source); break;
            }
        }
        _target.SetGrey(false);
        (_presented, _recording) = (_recording, _presented);
        _hasPresented = true;
    }

    private void Add(Command c) => _recording.Commands.Add(c);

    private int AddPoints(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs)
    {
        var f = _recording;
        int start = f.PointCount, need = start + corners.Length;
        if (need > f.Points.Length)
        {
            int size = Math.Max(need, f.Points.Length * 2);
            Array.Resize(ref f.Points, size);
            Array.Resize(ref f.Uvs, size);
        }
        corners.CopyTo(f.Points.AsSpan(start));
        uvs[..corners.Length].CopyTo(f.Uvs.AsSpan(start));
        f.PointCount = need;
        return start;
    }

    private int AddTints(ReadOnlySpan<Color> tints)
    {
        var f = _recording;
        int start = f.TintCount, need = start + tints.Length;
        if (need > f.Tints.Length) Array.Resize(ref f.Tints, Math.Max(need, f.Tints.Length * 2));
        tints.CopyTo(f.Tints.AsSpan(start));
        f.TintCount = need;
        return start;
    }

    public void Clear(Color color) => Add(new Command { Op = Op.Clear, Color = color });

    public void SetGrey(bool grey) => _grey = grey;

    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        DrawCalls++;
        Add(new Command { Op = Op.Texture, Grey = _grey, Source = texture, Version = texture.Version, Destroyed = texture.IsDestroyed, A = source, B = dest, F = new Vector4(origin, rotationDegrees, 0), Color = tint });
    }

    public void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        DrawCalls++;
        int points = AddPoints(corners[..4], uvs);
        Add(new Command { Op = Op.Quad, Grey = _grey, Source = texture, Version = texture.Version, Destroyed = texture.IsDestroyed, Points = points, Color = tint });
    }

    public void DrawQuads(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> tints)
    {
        if (tints.IsEmpty) return;
        DrawCalls++;
        int points = AddPoints(corners[..(4 * tints.Length)], uvs);
        int start = AddTints(tints);
        Add(new Command { Op = Op.Quads, Grey = _grey, Source = texture, Version = texture.Version, Destroyed = texture.IsDestroyed, Points = points, Start = start, Count = tints.Length });
    }

    public void DrawRect(Rect rect, Color color)
    {
        DrawCalls++;
        // An opaque fill of the whole screen, outside every clip and offscreen picture, hides all drawn
        // before it: the frame starts over as a clear to its colour, which puts the same pixels on screen.
        if (_clipDepth == 0 && !_inEffect && color.ToBytes().a == 255
            && rect.X <= 0 && rect.Y <= 0 && rect.XMax >= _recording.Width && rect.YMax >= _recording.Height)
        {
            _recording.Clear();
            Add(new Command { Op = Op.Clear, Color = color });
            return;
        }
        Add(new Command { Op = Op.Rect, A = rect, Color = color });
    }

    public void DrawRectLines(Rect rect, float thickness, Color color)
    {
        DrawCalls++;
        Add(new Command { Op = Op.RectLines, A = rect, F = new Vector4(thickness, 0, 0, 0), Color = color });
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        DrawCalls++;
        Add(new Command { Op = Op.Triangle, A = new Rect(a.X, a.Y, b.X, b.Y), B = new Rect(c.X, c.Y, 0, 0), Color = color });
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        DrawCalls++;
        Add(new Command { Op = Op.Circle, A = new Rect(center.X, center.Y, 0, 0), F = new Vector4(radius, 0, 0, 0), Color = color });
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        DrawCalls++;
        Add(new Command { Op = Op.Line, A = new Rect(from.X, from.Y, to.X, to.Y), F = new Vector4(thickness, 0, 0, 0), Color = color });
    }

    public void DrawText(Font? font, string text, Vector2 position, float fontSize, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        DrawCalls++;
        // The glyphs are asked for now, so the font's version is the one the replay draws with.
        font?.RequestCharacters(text);
        Add(new Command { Op = Op.Text, Source = font, Version = font?.Version ?? 0, Destroyed = font?.IsDestroyed ?? false, Text = text, A = new Rect(position.X, position.Y, 0, 0), F = new Vector4(fontSize, spacing, 0, 0), Color = color });
    }

    public Vector2 MeasureText(Font? font, string text, float fontSize, float spacing) => _target.MeasureText(font, text, fontSize, spacing);

    public void PushClip(Rect rect)
    {
        _clipDepth++;
        Add(new Command { Op = Op.PushClip, A = rect });
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        Add(new Command { Op = Op.PopClip });
    }

    public bool BeginImageEffect()
    {
        if (_inEffect || !_effectAvailable()) return false;
        _inEffect = true;
        Add(new Command { Op = Op.BeginEffect });
        return true;
    }

    public void EndImageEffect(Rect area, Material? material)
    {
        if (!_inEffect) return;
        _inEffect = false;
        DrawCalls++;
        // The material's values are read at the replay: kept here, a change of one is a change of the frame.
        var values = material == null ? default
            : new Vector4(Value(material, Material.BrightnessProperty), Value(material, Material.SaturationProperty), Value(material, Material.ContrastProperty), 0);
        Add(new Command { Op = Op.EndEffect, Source = material, Text = material?.ShaderName, A = area, F = values });
    }

    private static float Value(Material m, string name) => m.HasProperty(name) ? m.GetFloat(name) : 1f;
}
