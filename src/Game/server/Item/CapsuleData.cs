namespace GameTools.Capsule
{
    /// <summary>What forms show of a typed id: its icon, its kind and how many the player owns.</summary>
    public sealed class CapsuleData
    {
        /// <summary>The icon's asset path; null when the kind has none.</summary>
        public string? assetPath;
        public GlobalConfig type;
        /// <summary>What the player holds; 0 where the kind has no holding.</summary>
        public int ownedCount;
    }
}
