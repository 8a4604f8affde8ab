using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// The calls of Raylib's immediate mode that a textured quad makes, bound without the runtime's
/// switch into native mode: they only store into the vertex batch (drawing it when it is full or
/// the texture changes), and a sprite makes thirteen of them, so the switch would cost more than
/// the calls.
/// </summary>
internal static class VertexCalls
{
    private const string Library = "raylib";

    [DllImport(Library, EntryPoint = "rlSetTexture"), SuppressGCTransition]
    public static extern void SetTexture(uint id);

    [DllImport(Library, EntryPoint = "rlBegin"), SuppressGCTransition]
    public static extern void Begin(int mode);

    [DllImport(Library, EntryPoint = "rlEnd"), SuppressGCTransition]
    public static extern void End();

    [DllImport(Library, EntryPoint = "rlColor4ub"), SuppressGCTransition]
    public static extern void Color4ub(byte r, byte g, byte b, byte a);

    [DllImport(Library, EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    public static extern void TexCoord2f(float x, float y);

    [DllImport(Library, EntryPoint = "rlVertex2f"), SuppressGCTransition]
    public static extern void Vertex2f(float x, float y);
}
