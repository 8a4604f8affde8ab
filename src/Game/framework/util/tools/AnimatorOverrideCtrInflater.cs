using Engine;
using Engine.Animation;

namespace GameCore.Tools
{
    /// <summary>
    /// Fills an override controller with the clips found in a folder: the controller's base clip named N is replaced by
    /// the first loaded clip whose name is N or begins with N and "_".
    /// </summary>
    public static partial class AnimatorOverrideCtrInflater
    {
        /// <summary>
        /// Starts loading the folder's clips into the caller's maps (type name to clips in load order, clip name to
        /// clip); once all loads are over the controller gets its overrides and <paramref name="cb"/> runs. False, with
        /// nothing started, when there is no folder, no controller, nothing to override or no clip file.
        /// </summary>
        public static bool Inflate(AnimatorOverrideController? controller, string? animationResDir,
            Dictionary<string, List<AnimationClip>> archiveAnimationClipTypeMap,
            Dictionary<string, AnimationClip> archiveAnimationClipMap, Action? cb)
        {
            if (string.IsNullOrEmpty(animationResDir) || controller == null || controller.OverridesCount() <= 0)
                return false;
            var files = AnimatorOverrideCtrInflaterTool.GetAnimationFiles(animationResDir);
            if (files.Count == 0)
                return false;
            AnimationLoader.StartLoadAnimation(files, _ =>
            {
                OnAllAnimationLoadOver(controller, archiveAnimationClipTypeMap);
                cb?.Invoke();
            }, clip =>
            {
                if (clip == null)
                    return;
                string typeName = TypeNameOf(clip.Name);
                if (!archiveAnimationClipTypeMap.TryGetValue(typeName, out var clips))
                    archiveAnimationClipTypeMap[typeName] = clips = new List<AnimationClip>();
                clips.Add(clip);
                // A name already in the caller's map keeps its first clip; the maps are meant to start without this folder's clips.
                if (!archiveAnimationClipMap.TryAdd(clip.Name, clip))
                    Log.Error("animation clip '" + clip.Name + "' is already in the clip map");
            });
            return true;
        }

        private static void OnAllAnimationLoadOver(AnimatorOverrideController controller, Dictionary<string, List<AnimationClip>> typeMap)
        {
            var overrides = new AnimationClipOverrides(controller.OverridesCount());
            controller.GetOverrides(overrides);
            overrides.Collating();
            foreach (var (typeName, clips) in typeMap)
                if (overrides.GetByClipName(typeName).Key != null && clips.Count > 0)
                    overrides[typeName] = clips[0];
            controller.ApplyOverrides(overrides);
        }

        private static string TypeNameOf(string clipName)
        {
            int cut = clipName.IndexOf('_');
            return cut < 0 ? clipName : clipName.Substring(0, cut);
        }
    }
}
