using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Backend;

/// <summary>
/// Draws through Raylib. Textures are uploaded at first use and again after their pixels change.
/// Grey drawing runs through a luminance shader, switched on and off only where the grey state changes
/// between two textured draws; where that shader does not compile, grey draws take a greyscale copy
/// of each texture instead.
/// A clear waits until something else is drawn, so that an opaque full-screen rectangle drawn right
/// after it (a camera's background) becomes the clear's colour instead of a second fill of the screen.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int FontBaseSize = 64;

    private readonly ConditionalWeakTable<Engine.Texture2D, GpuTexture> _textures = new();
    private readonly List<GpuTexture> _allTextures = new();
    private readonly Dictionary<Engine.Font, (RFont Font, int Version)> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Rect> _clips = new();
    private Color? _pendingClear;
    private readonly RaylibImageEffects _effects = new();
    private bool _inEffect;
    // Sprites from one atlas come in runs: the last texture's upload state is kept at hand.
    private Engine.Texture2D? _lastTexture;
    private GpuTexture? _lastGpu;
    private bool _grey;
    private bool _greyShaderOn;
    private Shader? _greyShader;
    private bool _greyShaderFailed;

    private sealed class GpuTexture
    {
        public RTexture Texture;
        public int Version = -1;
        public bool Loaded;
    }

    public RaylibRenderer()
    {
        Engine.Texture2D.Disposed += OnTextureDisposed;
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public int DrawCalls { get; private set; }

    internal void BeginFrame()
    {
        DrawCalls = 0;
        _clips.Clear();
        _pendingClear = null;
        _lastTexture = null;
        _lastGpu = null;
        _grey = false;
    }

    /// <summary>Before the frame reaches the screen: drawing outside the pipeline never comes out grey.</summary>
    internal void EndFrame()
    {
        Flush();
        _grey = false;
        EndGreyShader();
    }

    public void SetGrey(bool grey) => _grey = grey;

    /// <summary>The texture a textured draw takes, with the grey shader switched to the grey state first.</summary>
    private Engine.Texture2D Shaded(Engine.Texture2D texture)
    {
        if (_grey == _greyShaderOn) return texture;
        if (!_grey) { EndGreyShader(); return texture; }
        if (GreyShader() is { } shader)
        {
            Raylib.BeginShaderMode(shader);
            _greyShaderOn = true;
            return texture;
        }
        return TextureVariants.Grey(texture);
    }

    private void EndGreyShader()
    {
        if (!_greyShaderOn) return;
        Raylib.EndShaderMode();
        _greyShaderOn = false;
    }

    private Shader? GreyShader()
    {
        if (_greyShader != null || _greyShaderFailed) return _greyShader;
        _greyShader = ShaderSources.Load(ShaderSources.GreyFragment);
        if (_greyShader == null)
        {
            _greyShaderFailed = true;
            Log.Warning($"the sprite shader '{Engine.Material.GreyShader}' does not compile; grey pictures are drawn from greyscale copies");
        }
        return _greyShader;
    }

    /// <summary>Carries out a clear that is still waiting; before anything else reaches the screen.</summary>
    internal void Flush()
    {
        if (_pendingClear is not { } color) return;
        _pendingClear = null;
        Raylib.ClearBackground(C(color));
    }

    private static RColor C(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private unsafe RTexture Gpu(Engine.Texture2D tex)
    {
        GpuTexture gpu;
        if (ReferenceEquals(tex, _lastTexture)) gpu = _lastGpu!;
        else
        {
            gpu = _textures.GetValue(tex, _ => { var g = new GpuTexture(); _allTextures.Add(g); return g; });
            _lastTexture = tex;
            _lastGpu = gpu;
        }
        if (gpu.Version == tex.Version && gpu.Loaded) return gpu.Texture;
        if (tex.TakeDecoded() is DecodedPicture decoded)
        {
            using (decoded) Upload(gpu, decoded.Image);
        }
        else
        {
            fixed (byte* p = tex.Pixels)
            {
                if (gpu.Loaded && gpu.Texture.Width == tex.Width && gpu.Texture.Height == tex.Height)
                    Raylib.UpdateTexture(gpu.Texture, p);
                else
                    Upload(gpu, new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        Raylib.SetTextureFilter(gpu.Texture, tex.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        gpu.Version = tex.Version;
        return gpu.Texture;
    }

    private static void Upload(GpuTexture gpu, Image image)
    {
        if (gpu.Loaded) Raylib.UnloadTexture(gpu.Texture);
        gpu.Texture = Raylib.LoadTextureFromImage(image);
        gpu.Loaded = true;
    }

    private void OnTextureDisposed(Engine.Texture2D tex)
    {
        if (ReferenceEquals(tex, _lastTexture)) { _lastTexture = null; _lastGpu = null; }
        if (_textures.TryGetValue(tex, out var gpu) && gpu.Loaded)
        {
            Raylib.UnloadTexture(gpu.Texture);
            gpu.Loaded = false;
            _textures.Remove(tex);
            _allTextures.Remove(gpu);
        }
    }

    public void Clear(Color color)
    {
        // A clear inside a clip only clears the clip, so it cannot wait for a later fold.
        if (_clips.Count == 0) { _pendingClear = color; return; }
        Flush();
        Raylib.ClearBackground(C(color));
    }

    public void DrawTexture(Engine.Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        DrawCalls++;
        Flush();
        Raylib.DrawTexturePro(Gpu(Shaded(texture)), new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), origin, rotationDegrees, C(tint));
    }

    public void DrawQuad(Engine.Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        DrawCalls++;
        Flush();
        var t = Gpu(Shaded(texture));
        var (r, g, b, a) = tint.ToBytes();
        VertexCalls.SetTexture(t.Id);
        VertexCalls.Begin((int)DrawMode.Quads);
        VertexCalls.Color4ub(r, g, b, a);
        for (int i = 0; i < 4; i++)
        {
            VertexCalls.TexCoord2f(uvs[i].X, uvs[i].Y);
            VertexCalls.Vertex2f(corners[i].X, corners[i].Y);
        }
        VertexCalls.End();
        VertexCalls.SetTexture(0);
    }

    public void DrawQuads(Engine.Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> tints)
    {
        if (tints.IsEmpty) return;
        DrawCalls++;
        Flush();
        var t = Gpu(Shaded(texture));
        // The same vertices as one quad at a time, in one run: the batch splits where it fills, as then.
        VertexCalls.SetTexture(t.Id);
        VertexCalls.Begin((int)DrawMode.Quads);
        for (int q = 0; q < tints.Length; q++)
        {
            var (r, g, b, a) = tints[q].ToBytes();
            VertexCalls.Color4ub(r, g, b, a);
            for (int i = 4 * q; i < 4 * q + 4; i++)
            {
                VertexCalls.TexCoord2f(uvs[i].X, uvs[i].Y);
                VertexCalls.Vertex2f(corners[i].X, corners[i].Y);
            }
        }
        VertexCalls.End();
        VertexCalls.SetTexture(0);
    }

    public void DrawRect(Rect rect, Color color)
    {
        DrawCalls++;
        if (_pendingClear != null && _clips.Count == 0 && color.ToBytes().a == 255
            && rect.X <= 0 && rect.Y <= 0 && rect.XMax >= Width && rect.YMax >= Height)
        {
            _pendingClear = color;
            return;
        }
        Flush();
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), C(color));
    }

    public void DrawRectLines(Rect rect, float thickness, Color color)
    {
        DrawCalls++;
        Flush();
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, C(color));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        DrawCalls++;
        Flush();
        // Raylib wants counter-clockwise corners on screen; accept either winding.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        DrawCalls++;
        Flush();
        Raylib.DrawCircleV(center, radius, C(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        DrawCalls++;
        Flush();
        Raylib.DrawLineEx(from, to, thickness, C(color));
    }

    private RFont FontFor(Engine.Font? font)
    {
        if (font == null || font.IsDestroyed) return Raylib.GetFontDefault();
        if (_fonts.TryGetValue(font, out var f) && f.Version == font.Version) return f.Font;
        if (f.Font.Texture.Id != 0) Raylib.UnloadFont(f.Font);
        var held = Enumerable.Range(Engine.Font.FirstAlwaysHeld, Engine.Font.AlwaysHeldCount);
        var codepoints = font.Codepoints.Count > 0 ? font.Codepoints.Union(held).ToArray() : held.ToArray();
        var loaded = Raylib.LoadFontFromMemory(font.Extension, font.Data, FontBaseSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        _fonts[font] = (loaded, font.Version);
        return loaded;
    }

    public void DrawText(Engine.Font? font, string text, Vector2 position, float fontSize, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        DrawCalls++;
        Flush();
        font?.RequestCharacters(text);
        Raylib.DrawTextEx(FontFor(font), text, position, fontSize, spacing, C(color));
    }

    public Vector2 MeasureText(Engine.Font? font, string text, float fontSize, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        font?.RequestCharacters(text);
        return Raylib.MeasureTextEx(FontFor(font), text, fontSize, spacing);
    }

    public void PushClip(Rect rect)
    {
        Flush();
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            rect = Rect.MinMax(MathF.Max(p.XMin, rect.XMin), MathF.Max(p.YMin, rect.YMin), MathF.Min(p.XMax, rect.XMax), MathF.Min(p.YMax, rect.YMax));
            if (rect.Width < 0) rect.Width = 0;
            if (rect.Height < 0) rect.Height = 0;
            Raylib.EndScissorMode();
        }
        _clips.Push(rect);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0)
        {
            var r = _clips.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public bool BeginImageEffect()
    {
        if (_inEffect) return false;
        // What waits for the screen goes there before drawing turns offscreen.
        Flush();
        _lastTexture = null;
        _lastGpu = null;
        _inEffect = _effects.Begin(Width, Height);
        return _inEffect;
    }

    /// <summary>Whether an image effect can be drawn now; makes its offscreen picture when it has to.</summary>
    internal bool PrepareImageEffect() => _effects.Prepare(Width, Height);

    public void EndImageEffect(Rect area, Material? material)
    {
        if (!_inEffect) return;
        Flush();
        _inEffect = false;
        DrawCalls++;
        // The picture is drawn back through the effect's own shader, never the grey one.
        EndGreyShader();
        _effects.End(area, material);
    }

    public void Dispose()
    {
        _effects.Dispose();
        if (_greyShader is { } grey) Raylib.UnloadShader(grey);
        _greyShader = null;
        Engine.Texture2D.Disposed -= OnTextureDisposed;
        foreach (var g in _allTextures) if (g.Loaded) Raylib.UnloadTexture(g.Texture);
        _allTextures.Clear();
        foreach (var (f, _) in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
