using Engine;
using Google.Protobuf;

namespace GameTable
{
    /// <summary>
    /// Read access to every registered table: by key, by position in file order, as a count and
    /// as an enumeration. A table is read at its first lookup and kept for the run; a table that
    /// fails to read is tried again at its next lookup. Rows are shared and read-only.
    /// The rows live in the run's <see cref="TableSet"/>; its fields and these accessors are generated from TableRegistry.txt.
    /// </summary>
    public sealed partial class TableSet
    {
        internal readonly HashSet<string> FailedTables = new();
        internal readonly HashSet<string> EmptyTables = new();
        /// <summary>The typed-id divisor once read from the game config.</summary>
        internal int DataIdTypeMask;
    }

    public static partial class TableManager
    {
        // The tables belong to the run (the game context), so a test that plants rows or reads other
        // files changes only its own run's tables.
        private static TableSet Tables => TableState.Current.Tables;
        private static HashSet<string> m_FailedTables => Tables.FailedTables;
        private static HashSet<string> m_EmptyTables => Tables.EmptyTables;

        /// <summary>
        /// Reads every table that is not loaded yet and lists, with one error line, the tables that
        /// cannot be read or are only partly registered, and at debug level the tables that have
        /// no rows (no table file). Meant for start-up.
        /// </summary>
        public static List<string> CheckTables()
        {
            for (int i = 0; i < TableNames.Length; i++)
                if (!s_IsLoaded[i]()) s_Registrations[i]();
            var failed = TableNames.Where(m_FailedTables.Contains).ToList();
            if (failed.Count > 0) Log.Error("tables that failed to load: " + string.Join(", ", failed));
            var empty = TableNames.Where(m_EmptyTables.Contains).ToList();
            if (empty.Count > 0) Log.Debug("tables without rows: " + string.Join(", ", empty));
            return failed;
        }

        /// <summary>
        /// The tables the game cannot run without: the items, areas, outputs and levels of the world,
        /// its texts and settings, the scenes and screens, the currencies and the stages. Any other
        /// table that is missing or broken only costs its own feature, so start-up warns and goes on.
        /// </summary>
        public static IEnumerable<string> CoreTables => s_CoreTables.Select(t => t.Name);

        private static readonly (string Name, Func<int> Rows)[] s_CoreTables =
        {
            ("GameConfig", GetGameConfigLength), ("StrDictionary", GetStrDictionaryLength),
            ("MapItemConfig", GetMapItemConfigLength), ("MapArea", GetMapAreaLength),
            ("OutputConfig", GetOutputConfigLength), ("UserLevel", GetUserLevelLength),
            ("CurrencyConfig", GetCurrencyConfigLength), ("SceneClass", GetSceneClassLength),
            ("UIPath", GetUIPathLength), ("StageMain", GetStageMainLength),
        };

        /// <summary>
        /// The core tables that cannot be read, are only partly registered or have no rows, each with
        /// the file it was read from (or would be). Reads the tables that are not loaded yet.
        /// </summary>
        public static List<(string Table, string File)> BrokenCoreTables()
        {
            CheckTables();
            // One that looks broken is read once more from its file as it is now: what an earlier
            // read of another file left behind must not decide.
            foreach (var (name, rows) in s_CoreTables)
                if (m_FailedTables.Contains(name) || rows() == 0)
                    s_Registrations[Array.IndexOf(TableNames, name)]();
            var unread = new List<(string, string)>();
            foreach (var t in s_CoreTables)
                if (m_FailedTables.Contains(t.Name) || t.Rows() == 0) unread.Add((t.Name, TableUtility.TableFilePath(t.Name)));
            return unread;
        }

        // A table the content gives no rows has no file and reads as empty, as its lookups do: that
        // is no failure, or the shipped content, which leaves several tables empty, would never pass.
        private static bool NoTableFailed() => !TableNames.Any(m_FailedTables.Contains);

        // Errors raised while reading (a record that does not parse, an override file that cannot
        // be opened) are caught here: the table stays as it was before the read, so a first read
        // leaves it not loaded and the next lookup tries again. A duplicate key leaves it partly
        // registered: all rows by index, the rows before the duplicate by key.
        private static bool Register<T>(string name, ref T[]? array, Dictionary<int, T> dict, Func<T, int> key) where T : class, IMessage, new()
        {
            dict.Clear();
            T[]? rows;
            try
            {
                rows = TableUtility.LoadBinaryTable<T>(name);
            }
            catch (Exception e) when (e is InvalidProtocolBufferException or IOException or UnauthorizedAccessException)
            {
                Log.Error(string.Format("table: {0} load error, {1}", name, e.Message));
                m_FailedTables.Add(name);
                return false;
            }
            array = rows;
            // A table whose content has no rows yet has no file: it answers as an empty table and is
            // no fault (a file that appears later, as an override can, is read at the next lookup).
            if (rows == null && !TableUtility.HasTableFile(name))
            {
                m_EmptyTables.Add(name);
                m_FailedTables.Remove(name);
                return false;
            }
            if (rows == null)
            {
                m_FailedTables.Add(name);
                return false;
            }
            m_EmptyTables.Remove(name);
            foreach (var row in rows)
            {
                if (!dict.TryAdd(key(row), row))
                {
                    Log.Error(string.Format("table: {0} duplicate key {1}, rows from there on are not found by key", name, key(row)));
                    m_FailedTables.Add(name);
                    return false;
                }
            }
            m_FailedTables.Remove(name);
            return true;
        }

        // The accessors answer from the table's state after registration: a partly registered
        // table answers like a loaded one.
        private static T? ById<T>(ref T[]? array, Dictionary<int, T> dict, Func<bool> register, int key) where T : class
        {
            if (array == null) register();
            if (array == null) return null;
            return dict.TryGetValue(key, out var row) ? row : null;
        }

        private static T? ByIndex<T>(ref T[]? array, Func<bool> register, int index) where T : class
        {
            if (array == null) register();
            if (array == null || index < 0 || index >= array.Length) return null;
            return array[index];
        }

        private static int Length<T>(ref T[]? array, Func<bool> register) where T : class
        {
            if (array == null) register();
            return array?.Length ?? 0;
        }

        private static Dictionary<int, T>.Enumerator Enumerator<T>(ref T[]? array, Dictionary<int, T> dict, Func<bool> register) where T : class
        {
            if (array == null) register();
            return dict.GetEnumerator();
        }
    }
}
