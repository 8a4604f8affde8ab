using System.Text;
using Engine;

namespace GameTools
{
    /// <summary>The cache of the version server's last answer: one line of UTF-8 text in the player's data folder.</summary>
    public static class TxtWriteTool
    {
        public const string FileName = "versionnumber.txt";

        public static string CachePath => Path.Combine(AppPaths.PersistentDataPath, FileName);

        /// <summary>Writes the answer and a line end (UTF-8, no byte-order mark) to a new file that then replaces the cache, so a stop never leaves it half written.</summary>
        public static void WriteText(string number)
        {
            var path = CachePath;
            var temp = path + ".tmp";
            try
            {
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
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

        /// <summary>The cached answer "0" or "1"; "1" without a cache file or when it holds anything else, which no answer ever wrote.</summary>
        public static string ReadText()
        {
            var path = CachePath;
            if (!File.Exists(path)) return "1";
            try
            {
                using var reader = new StreamReader(path, Encoding.UTF8, true);
                var cached = (reader.ReadLine() ?? "").Trim();
                if (cached is "0" or "1") return cached;
                Log.Warning($"{path} holds no answer; the version counts as playable");
                return "1";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot read {path}: {e.Message}");
                return "1";
            }
        }
    }
}
