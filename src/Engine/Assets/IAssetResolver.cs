namespace Engine;

/// <summary>
/// Finds the asset that a document names by its asset path ("Art/food/carrot", "UI/Window/Shop").
/// Bundles, the built-in resources and the development source each supply one.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at the path as the given kind, or null when there is none.</summary>
    EngineObject? Resolve(string assetPath, Type type);
}
