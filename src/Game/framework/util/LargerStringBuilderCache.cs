using System.Text;

namespace GameCore
{
    /// <summary>
    /// One reusable string builder per thread. Builders larger than <see cref="MAX_BUILDER_SIZE"/> are never kept,
    /// so one long join does not pin a big buffer for the rest of the run.
    /// </summary>
    public static class LargerStringBuilderCache
    {
        public const int MAX_BUILDER_SIZE = 2048;

        [ThreadStatic]
        private static StringBuilder? s_CachedInstance;

        public static StringBuilder Acquire(int capacity)
        {
            if (capacity <= MAX_BUILDER_SIZE)
            {
                StringBuilder? cached = s_CachedInstance;
                if (cached != null && capacity <= cached.Capacity)
                {
                    s_CachedInstance = null;
                    cached.Clear();
                    return cached;
                }
            }
            return new StringBuilder(capacity);
        }

        public static void Release(StringBuilder builder)
        {
            if (builder.Capacity <= MAX_BUILDER_SIZE)
                s_CachedInstance = builder;
        }

        public static string GetStringAndRelease(StringBuilder builder)
        {
            string text = builder.ToString();
            Release(builder);
            return text;
        }
    }
}
