/*
 * Builds one string from three to sixteen values of any types, with one ConnectString overload for
 * each argument count. Each overload takes a builder from LargerStringBuilderCache, passes its
 * arguments left to right to the private Append, then has GetStringAndRelease copy the text out
 * and offer the builder back. No separator is put between values, so callers supply their own
 * spaces and punctuation. The only shared state is the cache's per-thread slot, so no lock is
 * needed.
 */
namespace GameCore
{
    /// <summary>Joins the text forms of its arguments through the per-thread builder cache; an absent argument adds nothing.</summary>
    public static class StringUtility
    {
        /// <summary>
        /// Both singleton bases build their "already destroyed" warnings here. The type parameters
        /// are inferred from the arguments, so a bare null literal does not compile; a typed null
        /// such as (string?)null does, and adds nothing.
        /// </summary>
        public static string ConnectString<T0, T1, T2>(T0 t0, T1 t1, T2 t2)
        {
            // Asking for the full limit means a cached builder is reused only if its capacity is
            // exactly 2048: Release keeps none above that, and Acquire rejects a smaller one.
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            // Call order is text order: "a", 1, "b" gives "a1b".
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            // The text is copied before the builder goes back, and the builder must not be touched
            // afterwards, since the next join on this thread may clear and refill it.
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        public static string ConnectString<T0, T1, T2, T3>(T0 t0, T1 t1, T2 t2, T3 t3)
        {
            // Acquire empties the cache slot while the builder is in use. If an argument's
            // ToString itself calls ConnectString, that inner call gets a new builder and cannot
            // overwrite the text begun here.
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            // A text longer than 2048 characters makes the builder grow past the limit, so Release
            // drops it and the next join on this thread allocates a new one.
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// An absent value leaves no gap or placeholder: "a", a null string, 3, "" and true give
        /// "a3True".
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        public static string ConnectString<T0, T1, T2, T3, T4, T5>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5)
        {
            // If an argument's ToString throws, the exception reaches the caller and this builder
            // is not returned to the cache; the next join then allocates its own.
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// Numbers and dates take the thread's current culture through their plain ToString, so 1.5
        /// becomes "1,5" under a German culture. Format a value beforehand where the text must be
        /// the same everywhere.
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// An array or list counts as one argument and is not expanded: an int[] adds
        /// "System.Int32[]", not its elements.
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            Append(builder, t9);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// Values are joined as text, never added up: 'a' followed by 1 gives "a1", whereas the
        /// expression 'a' + 1 would give 98.
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            Append(builder, t9);
            Append(builder, t10);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10, T11 t11)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            Append(builder, t9);
            Append(builder, t10);
            Append(builder, t11);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// When all arguments are absent the result is an empty string, not null.
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10, T11 t11, T12 t12)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            Append(builder, t9);
            Append(builder, t10);
            Append(builder, t11);
            Append(builder, t12);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// When adding an overload, keep the type parameters, the parameters and the Append calls
        /// in step; a forgotten Append still compiles and silently loses that value.
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10, T11 t11, T12 t12, T13 t13)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            Append(builder, t9);
            Append(builder, t10);
            Append(builder, t11);
            Append(builder, t12);
            Append(builder, t13);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// For example, the integers 1 to 15 give "123456789101112131415", 21 characters: nine
        /// single digits and six pairs.
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10, T11 t11, T12 t12, T13 t13, T14 t14)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            Append(builder, t9);
            Append(builder, t10);
            Append(builder, t11);
            Append(builder, t12);
            Append(builder, t13);
            Append(builder, t14);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// The widest overload. To join more, pass the result of another ConnectString as one
        /// argument: it finishes and releases its builder before this call acquires one, so both
        /// can use the same cached builder in turn.
        /// </summary>
        public static string ConnectString<T0, T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12, T13, T14, T15>(T0 t0, T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10, T11 t11, T12 t12, T13 t13, T14 t14, T15 t15)
        {
            var builder = LargerStringBuilderCache.Acquire(LargerStringBuilderCache.MAX_BUILDER_SIZE);
            Append(builder, t0);
            Append(builder, t1);
            Append(builder, t2);
            Append(builder, t3);
            Append(builder, t4);
            Append(builder, t5);
            Append(builder, t6);
            Append(builder, t7);
            Append(builder, t8);
            Append(builder, t9);
            Append(builder, t10);
            Append(builder, t11);
            Append(builder, t12);
            Append(builder, t13);
            Append(builder, t14);
            Append(builder, t15);
            return LargerStringBuilderCache.GetStringAndRelease(builder);
        }

        /// <summary>
        /// Being generic, this takes each value in its own type, so an int is not boxed just to be
        /// passed here.
        /// </summary>
        private static void Append<T>(System.Text.StringBuilder builder, T value)
        {
            // Also skips a nullable value type without a value, while a plain 0 or false passes
            // and adds "0" or "False". A ToString that returns null adds nothing either, as
            // StringBuilder ignores a null string.
            if (value != null)
                builder.Append(value.ToString());
        }
    }
}
