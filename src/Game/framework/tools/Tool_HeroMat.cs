using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Greys and marks model parts and UI images. A part's pictures are its skeleton's part sprites in
/// drawing order when it holds a skeleton, else the renderers below it in child order; the third of
/// them is the face. Materials shared with other renderers are copied before a property is set, so
/// greying one part never greys the rest of the world.
/// </summary>
public static class Tool_HeroMat
{
    public const string GrayProperty = Material.GreyProperty;
    public const string EnemyProperty = "_Enemy";
    private const int FaceIndex = 2;

    /// <summary>The shared grey UI material (the engine's greyscale sprite material, one per run).</summary>
    public static Material GetGrayMat() => Material.Grey;

    public static void SetMaterialBool(GameObject? part, int isTrue, string setName)
    {
        if (part == null) return;
        foreach (var renderer in Pictures(part))
            if (renderer != null) OwnMaterial(renderer).SetFloat(setName, isTrue);
    }

    public static void SetMaterialGray(GameObject? part, int isGray) => SetMaterialBool(part, isGray, GrayProperty);

    public static void SetMaterialEnemy(GameObject? part, int isEnemy) => SetMaterialBool(part, isEnemy, EnemyProperty);

    public static void FaceGray(GameObject? part) => SetFace(part, GrayProperty, 1);

    public static void FaceNormal(GameObject? part) => SetFace(part, GrayProperty, 0);

    /// <summary>Marks the face as an enemy's (or not), as <see cref="SetMaterialEnemy"/> marks the whole part.</summary>
    public static void FaceEnemy(GameObject? part, bool isEnemy) => SetFace(part, EnemyProperty, isEnemy ? 1 : 0);

    public static void PartNormal(GameObject? part)
    {
        SetMaterialGray(part, 0);
        SetMaterialEnemy(part, 0);
        FaceNormal(part);
    }

    public static void PartGray(GameObject? part)
    {
        SetMaterialGray(part, 1);
        FaceGray(part);
    }

    public static void PartEnemy(GameObject? part, bool isEnemy)
    {
        SetMaterialEnemy(part, isEnemy ? 1 : 0);
        FaceEnemy(part, false);
    }

    public static void GrayImage(Image? image)
    {
        if (image != null) image.Material = GetGrayMat();
    }

    public static void NormalImage(Image? image)
    {
        if (image != null) image.Material = null;
    }

    /// <summary>Greys (or restores) every UI image on the object and below it.</summary>
    public static void GrayUIItem(GameObject? obj, bool isGray)
    {
        if (obj == null) return;
        foreach (var image in obj.GetComponentsInChildren<Image>(true))
        {
            if (isGray) GrayImage(image);
            else NormalImage(image);
        }
    }

    private static void SetFace(GameObject? part, string property, int value)
    {
        if (part == null) return;
        var renderers = Pictures(part);
        if (renderers.Count > FaceIndex && renderers[FaceIndex] is { } face) OwnMaterial(face).SetFloat(property, value);
    }

    private static IReadOnlyList<Renderer?> Pictures(GameObject part)
    {
        var skeleton = part.GetComponentInChildren<SkeletonRenderer>(true);
        return skeleton != null ? skeleton.Parts : part.GetComponentsInChildren<Renderer>(true);
    }

    private static Material OwnMaterial(Renderer renderer)
    {
        var material = renderer.Material;
        if (ReferenceEquals(material, Material.Default) || ReferenceEquals(material, Material.Grey))
            renderer.Material = material = new Material(material);
        return material;
    }
}
