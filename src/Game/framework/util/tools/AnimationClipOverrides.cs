using Engine.Animation;

namespace GameCore.Tools
{
    /// <summary>
    /// The (base clip, override clip) pairs of an override controller, reachable by the base clip's name: through the
    /// list itself, or, once <see cref="Collating"/> has run, through a map built from it.
    /// </summary>
    public class AnimationClipOverrides : List<KeyValuePair<AnimationClip?, AnimationClip?>>
    {
        private Dictionary<string, KeyValuePair<AnimationClip?, AnimationClip?>>? m_KeyValuePairMapByClipName;

        public AnimationClipOverrides(int capacity) : base(capacity) { }

        /// <summary>The override of the first pair whose base clip has the name; setting it on a name no pair has does nothing.</summary>
        public AnimationClip? this[string name]
        {
            get
            {
                int i = IndexOfBase(name);
                return i < 0 ? null : this[i].Value;
            }
            set
            {
                int i = IndexOfBase(name);
                if (i >= 0)
                    this[i] = new KeyValuePair<AnimationClip?, AnimationClip?>(this[i].Key, value);
            }
        }

        public void SetAnimationClip(string name, AnimationClip? clip) => this[name] = clip;

        /// <summary>Rebuilds the name map from the list; a later pair of a name already seen replaces the earlier one.</summary>
        public void Collating()
        {
            m_KeyValuePairMapByClipName = new Dictionary<string, KeyValuePair<AnimationClip?, AnimationClip?>>(Count, StringComparer.Ordinal);
            foreach (var pair in this)
                if (pair.Key != null)
                    m_KeyValuePairMapByClipName[pair.Key.Name] = pair;
        }

        /// <summary>The pair of the base clip name as last collated; the empty pair when there is none.</summary>
        public KeyValuePair<AnimationClip?, AnimationClip?> GetByClipName(string clipName)
            => m_KeyValuePairMapByClipName != null && m_KeyValuePairMapByClipName.TryGetValue(clipName, out var pair) ? pair : default;

        private int IndexOfBase(string name)
        {
            for (int i = 0; i < Count; i++)
                if (this[i].Key is { } clip && string.Equals(clip.Name, name, StringComparison.Ordinal))
                    return i;
            return -1;
        }
    }
}
