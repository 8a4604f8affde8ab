/*
 * Supplies the parent Transform under which TepraSingleton<T>.Instance places the objects it
 * creates, remembering it in the game context between calls.
 */
using Engine;

namespace GameCore
{
    public static class TepraSingletonHelper
    {
        public const string s_TepraSingletonRootName = "GameCoreTepraSingletonRoot";
        private static Transform? s_TepraSingletonRootTransform
        {
            get => global::GameContext.Current.TepraSingletonRoot;
            set => global::GameContext.Current.TepraSingletonRoot = value;
        }

        /// <summary>The persistent object the created singletons hang under; found or made when not yet known or destroyed.</summary>
        internal static Transform GetRootTransform()
        {
            if (s_TepraSingletonRootTransform == null)
            {
                // Searching by name first adopts a root the context does not know of, instead of
                // making a second one.
                var root = GameObject.Find(s_TepraSingletonRootName);
                if (root == null)
                {
                    root = new GameObject(s_TepraSingletonRootName);
                    // Only a newly made root is marked persistent; a found one is used as it is.
                    EngineObject.DontDestroyOnLoad(root);
                }
                s_TepraSingletonRootTransform = root.Transform;
            }
            return s_TepraSingletonRootTransform;
        }
    }
}
