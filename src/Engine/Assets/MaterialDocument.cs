using System.Text.Json;

namespace Engine;

/// <summary>
/// A material file (".mat"): a JSON object naming the material's shader, <c>{"shader": "Sprites/Grey"}</c>.
/// Templates name such a file as an asset, so a material is set up with the content, not in code.
/// </summary>
public static class MaterialDocument
{
    public const string Extension = ".mat";

    /// <summary>The material the file describes, named <paramref name="name"/>; null (with an error naming the file) when it is not one.</summary>
    public static Material? Parse(string json, string name, string fileNameForErrors)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.TrimStart('\uFEFF'), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{fileNameForErrors}: not a material (expected {{\"shader\": \"...\"}})");
                return null;
            }
            foreach (var p in root.EnumerateObject())
                if (p.Name != "shader")
                {
                    Log.Error($"{fileNameForErrors}: unknown property '{p.Name}'");
                    return null;
                }
            if (!root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(shader.GetString()))
            {
                Log.Error($"{fileNameForErrors}: a material needs a \"shader\" name");
                return null;
            }
            return new Material(shader.GetString()!, name);
        }
        catch (JsonException e)
        {
            Log.Error($"{fileNameForErrors}: not valid JSON: {e.Message}");
            return null;
        }
    }
}
