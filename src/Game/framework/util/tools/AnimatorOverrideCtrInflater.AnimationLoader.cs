using Engine.Animation;

namespace GameCore.Tools
{
    public static partial class AnimatorOverrideCtrInflater
    {
        /// <summary>Loads a set of clips through the resource manager and reports each load and, once, the end of all.</summary>
        public class AnimationLoader
        {
            private int m_totalCount;
            private int m_LoadCount;
            private int m_LoadErrorCount;

            public Action<bool>? OnAllLoadOver;
            public Action<AnimationClip?>? OnLoadClipOver;

            /// <summary>
            /// Loads every asset path of the map (file name to asset path). <paramref name="isSuccess"/> hears once
            /// whether every load gave a clip; an empty map loads nothing and reports nothing.
            /// </summary>
            public static AnimationLoader StartLoadAnimation(Dictionary<string, string>? aniMationMap, Action<bool>? isSuccess, Action<AnimationClip?>? stepCb)
            {
                var loader = new AnimationLoader();
                if (aniMationMap == null || aniMationMap.Count == 0)
                    return loader;
                loader.m_totalCount = aniMationMap.Count;
                loader.m_LoadCount = 0;
                loader.m_LoadErrorCount = 0;
                loader.OnAllLoadOver = isSuccess;
                loader.OnLoadClipOver = stepCb;
                // Copied first: a load that answers inside the call may run code that changes the caller's map.
                foreach (var assetPath in aniMationMap.Values.ToList())
                    BundleAssets.Load<AnimationClip>(assetPath, loader.OnAnimationLoadOver);
                return loader;
            }

            /// <summary>Drops both callbacks; loads still under way then report nothing.</summary>
            public void Clear()
            {
                OnAllLoadOver = null;
                OnLoadClipOver = null;
            }

            private void OnAnimationLoadOver(AnimationClip? clip)
            {
                if (clip == null)
                    m_LoadErrorCount++;
                m_LoadCount++;
                OnLoadClipOver?.Invoke(clip);
                if (m_LoadCount != m_totalCount)
                    return;
                var allOver = OnAllLoadOver;
                OnAllLoadOver = null;
                OnLoadClipOver = null;
                allOver?.Invoke(m_LoadErrorCount == 0);
            }
        }
    }
}
