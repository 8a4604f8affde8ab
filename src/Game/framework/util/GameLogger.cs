/*
 * Forwards messages to Engine.Log; Debug and Info make the same call, so debug messages come out
 * at info level.
 */
namespace GameCore
{
    public static class GameLogger
    {
        public static void Debug(string message) => Engine.Log.Info(message);
        /// <summary>
        /// A call with a lone string picks the overload above, which prints braces as they stand;
        /// with arguments the text must be a valid format string, or string.Format throws.
        /// </summary>
        public static void Debug(string format, params object?[] args) => Engine.Log.Info(string.Format(format, args));
        public static void Info(string message) => Engine.Log.Info(message);
        public static void Info(string format, params object?[] args) => Engine.Log.Info(string.Format(format, args));
        public static void Warning(string message) => Engine.Log.Warning(message);
        public static void Warning(string format, params object?[] args) => Engine.Log.Warning(string.Format(format, args));
        public static void Error(string message) => Engine.Log.Error(message);
        public static void Error(string format, params object?[] args) => Engine.Log.Error(string.Format(format, args));

        /// <summary>
        /// Logs the caller's text followed by the exception's message only, without its type or
        /// stack trace.
        /// </summary>
        public static void Exception(Exception exception, string message)
            => Engine.Log.Error(StringUtility.ConnectString(message, " - Exception Info:", exception.Message));
    }
}
