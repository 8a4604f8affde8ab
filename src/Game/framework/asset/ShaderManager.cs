using Engine;
using GameComponent.Shader;

/// <summary>
/// Switches sprite renderers between the interface's default and grey materials, both kept on the
/// shader object of the built-in resource "Shader/ShaderPrefab" (loaded once, not copied).
/// </summary>
public class ShaderManager : Singleton<ShaderManager>
{
    private const string ShaderPrefabPath = "Shader/ShaderPrefab";
    private const int NeededMaterials = 2;

    // Left empty when the resource is missing or lacks a material, so that the setters do nothing.
    private readonly ShaderPrefab? shaderPrefab;

    public ShaderManager()
    {
        var template = Resources.Load<GameObject>(ShaderPrefabPath);
        var prefab = template == null ? null : template.GetComponent<ShaderPrefab>();
        if (prefab == null)
        {
            Log.Error("ShaderManager: the built-in resource '" + ShaderPrefabPath + "' has no ShaderPrefab");
            return;
        }
        if (prefab.GetUIDefaultMaterial() == null || prefab.GetUIGrayMaterial() == null)
        {
            Log.Error("ShaderManager: the ShaderPrefab of '" + ShaderPrefabPath + "' holds " + prefab.MaterialCount
                + " materials, " + NeededMaterials + " are needed (default, grey); materials are left as they are");
            return;
        }
        shaderPrefab = prefab;
    }

    public void SetGray(SpriteRenderer spriteRenderer) => SetMaterial(spriteRenderer, shaderPrefab?.GetUIGrayMaterial());

    public void SetDefault(SpriteRenderer spriteRenderer) => SetMaterial(spriteRenderer, shaderPrefab?.GetUIDefaultMaterial());

    private static void SetMaterial(SpriteRenderer spriteRenderer, Material? material)
    {
        if (material == null || spriteRenderer == null) return;
        spriteRenderer.Material = material;
    }
}
