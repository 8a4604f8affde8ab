using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// The backend's GLSL shaders: one vertex stage that passes Raylib's batch vertices through, and the
/// fragment stages that colour them. A shader is compiled at first use, in the window's GL context.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Brightness scales the colour, saturation mixes it with its luminance, contrast pushes it away from mid grey.
    public const string ColorAdjustFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float brightness;
        uniform float saturation;
        uniform float contrast;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = c.rgb * brightness;
            float grey = dot(rgb, vec3(0.2125, 0.7154, 0.0721));
            rgb = mix(vec3(grey), rgb, saturation);
            rgb = mix(vec3(0.5), rgb, contrast);
            finalColor = vec4(clamp(rgb, 0.0, 1.0), c.a);
        }
        """;

    // The picture turns grey before the tint applies, so a tinted grey part keeps its tint, and the
    // white texture of shapes and the glyphs of text come out as they would without the shader.
    public const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float grey = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(grey), texel.a) * colDiffuse * fragColor;
        }
        """;

    /// <summary>Compiles a fragment stage with the vertex stage; null when it does not compile (Raylib then hands back its default shader).</summary>
    public static Shader? Load(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return shader;
    }
}
