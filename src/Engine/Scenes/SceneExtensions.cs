namespace Engine;

public static class SceneExtensions
{
    /// <summary>Creates a root object in this scene (rather than the active one), as scene loading does.</summary>
    public static GameObject CreateGameObject(this Scene scene, string name = "GameObject") => new(name, scene);
}
