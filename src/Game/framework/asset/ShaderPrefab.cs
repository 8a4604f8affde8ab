using Engine;

namespace GameComponent.Shader
{
    /// <summary>
    /// Holds the sprite materials of the interface, set up with its resource: entry 0 the default
    /// material, entry 1 the grey one.
    /// </summary>
    public class ShaderPrefab : Behaviour
    {
        public List<Material> shaderMaterial = new();

        /// <summary>Entry 0, or none when the list lacks it.</summary>
        public Material? GetUIDefaultMaterial() => MaterialAt(0);

        /// <summary>Entry 1, or none when the list lacks it.</summary>
        public Material? GetUIGrayMaterial() => MaterialAt(1);

        /// <summary>How many of the entries hold a material (an entry whose asset was not found holds none).</summary>
        public int MaterialCount => shaderMaterial.Count(m => m != null);

        private Material? MaterialAt(int index) => index < shaderMaterial.Count ? shaderMaterial[index] : null;
    }
}
