namespace Engine;

/// <summary>Single replaces every loaded scene (persistent objects stay); additive adds the scene to them.</summary>
public enum LoadSceneMode { Single = 0, Additive = 1 }
