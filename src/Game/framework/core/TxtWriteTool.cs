using System.Text;
using Engine;

namespace GameTools
{
    /// <summary>The cache of the version server's last answer: one line of UTF-8 text in the player's data folder.</summary>
    public static class TxtWriteTool
    {
        public const string FileName = "versionnumber.txt";

        public static string CachePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

        /// <summary>Writes the answer and a line end (UTF-8 with byte-order mark) to a new file that then replaces the cache, so a stop never leaves it half written.</summary>
        public static void WriteText(string number)
        {
            var path = CachePath;
            var temp = path + ".tmp";
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var writer = new StreamWriter(stream, new UTF8Encoding(true)))
                {
                    writer.WriteLine(number);
                    writer.Flush();
                    stream.Flush(true);
                }
                File.Move(temp, path, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write {path}: {e.Message}");
            }
        }

        /// <summary>"1" without a cache file; otherwise its first line (an empty file has none and gives "").</summary>
        public static string ReadText()
        {
            var path = CachePath;
            if (!File.Exists(path)) return "1";
            try
            {
                using var reader = new StreamReader(path, Encoding.UTF8, true);
                return reader.ReadLine() ?? "";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot read {path}: {e.Message}");
                return "1";
            }
        }
    }
}
