using Engine.Animation;

namespace GameCore.Tools
{
    /// <summary>
    /// An override controller seen as a list of (base clip, override clip) pairs: one pair per clip its states
    /// play, in state order, the override being none where the clip is not replaced.
    /// </summary>
    public static class AnimatorOverrideControllerPairs
    {
        /// <summary>How many clips the controller can replace.</summary>
        public static int OverridesCount(this AnimatorOverrideController controller) => BaseClips(controller).Count;

        public static void GetOverrides(this AnimatorOverrideController controller, List<KeyValuePair<AnimationClip?, AnimationClip?>> overrides)
        {
            overrides.Clear();
            foreach (var clip in BaseClips(controller))
                overrides.Add(new KeyValuePair<AnimationClip?, AnimationClip?>(clip, controller[clip.Name]));
        }

        /// <summary>Sets each pair's override; a pair without an override gives its base clip back.</summary>
        public static void ApplyOverrides(this AnimatorOverrideController controller, IEnumerable<KeyValuePair<AnimationClip?, AnimationClip?>> overrides)
        {
            foreach (var pair in overrides)
                if (pair.Key != null)
                    controller[pair.Key.Name] = pair.Value;
        }

        // The clips the controller's states play before replacement, as it finds them: its base controller's states
        // first, then its own. The table replaces clips by name, so two base clips of one name are one replaceable clip.
        private static List<AnimationClip> BaseClips(AnimatorOverrideController controller)
        {
            var clips = new List<AnimationClip>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var states = controller.BaseController?.States.Concat(controller.States) ?? controller.States;
            foreach (var state in states)
                if ((controller.BaseController?.ClipOf(state) ?? state.Clip) is { } clip && seen.Add(clip.Name))
                    clips.Add(clip);
            return clips;
        }
    }
}
