using System.Buffers.Binary;
using Engine;
using Google.Protobuf;

namespace GameTable
{
    /// <summary>
    /// The table file reader. A table file is a little-endian int32 record count followed, per
    /// record, by an int32 length and one proto3 message of that many bytes. The tables read on one
    /// thread share one read buffer that grows to the largest record read and is never shrunk. Each
    /// read overwrites exactly the bytes it parses, so the buffer is not cleared between records.
    /// </summary>
    public static partial class TableUtility
    {
        public const int countSize = 4;

        // A record is at least its 4-byte length and a 1-byte message.
        private const int MinRecordSize = countSize + 1;

        // One per thread: runs side by side (tests) read their tables at the same time.
        [ThreadStatic] private static byte[]? t_Buff;

        public static byte[] buff
        {
            get => t_Buff ??= new byte[1024];
            private set => t_Buff = value;
        }

        public static int buffSzie => buff.Length;

        public static string TableFolder => "Tables/";

        /// <summary>
        /// The rows of the table in file order, or null when the table cannot be read (no file, or
        /// a framing error, which is logged). A record that is not a valid message throws the
        /// runtime's parse error; the registry catches it.
        /// </summary>
        public static T[]? LoadBinaryTable<T>(string fileName) where T : IMessage, new()
        {
            var stream = GetTableFileStream(TableFolder + fileName, out var unloadFunc);
            if (stream == null) return null;
            try
            {
                stream.Seek(0, SeekOrigin.Begin);
                long length = stream.Length;
                if (length < countSize) return LengthError<T>(fileName);

                stream.ReadExactly(buff, 0, countSize);
                int count = BinaryPrimitives.ReadInt32LittleEndian(buff);
                // The count sizes the row array before any record is read, so it must fit the file.
                if (count < 0 || count > (length - countSize) / MinRecordSize) return LengthError<T>(fileName);

                var rows = new T[count];
                long read = countSize;
                for (int i = 0; i < count; i++)
                {
                    if (length - read < countSize) return LengthError<T>(fileName);
                    stream.ReadExactly(buff, 0, countSize);
                    read += countSize;
                    int recordLength = BinaryPrimitives.ReadInt32LittleEndian(buff);
                    if (recordLength < 1 || length - read < recordLength) return LengthError<T>(fileName);
                    if (buff.Length < recordLength) buff = new byte[recordLength];
                    stream.ReadExactly(buff, 0, recordLength);
                    read += recordLength;
                    rows[i] = ParseRecord<T>(new ReadOnlySpan<byte>(buff, 0, recordLength));
                }
                stream.Dispose();
                unloadFunc?.Invoke();
                return rows;
            }
            finally
            {
                stream.Dispose();
            }
        }

        // The generated rows read a plain record themselves; anything else goes through the runtime's
        // coded input over exactly the record's bytes, which reads it the same way or raises its parse error.
        private static T ParseRecord<T>(ReadOnlySpan<byte> record) where T : IMessage, new()
        {
            var row = new T();
            if (row is ISpanRow fast && fast.TryMergeRecord(record)) return row;
            row = new T();
            row.MergeFrom(record);
            return row;
        }

        private static T[]? LengthError<T>(string fileName)
        {
            Log.Error(string.Format("table: {0} load error, length size error!!!", fileName));
            return null;
        }

        /// <summary>
        /// The stream of the table at <paramref name="fileName"/> ("Tables/" + name): the override
        /// file in the player's data folder when override files are allowed and one exists, else the
        /// built-in resource. <paramref name="unloadFunc"/> is what the caller runs after a
        /// successful read, or none.
        /// </summary>
        public static Stream? GetTableFileStream(string fileName, out Action? unloadFunc)
        {
            if (PersistentPath.UseOverrideFiles)
            {
                var path = Tool_Path.CombinePath(PersistentPath.File, fileName + ".bytes");
                if (Tool_File.Exists(path))
                {
                    unloadFunc = null;
                    return Tool_File.GetFileStream(path);
                }
            }
            return GetTableFileFromResources(fileName, out unloadFunc);
        }

        /// <summary>The file a table is read from: its override when override files are allowed and one exists, else the built-in one.</summary>
        public static string TableFilePath(string tableName)
        {
            if (PersistentPath.UseOverrideFiles)
            {
                var path = Tool_Path.CombinePath(PersistentPath.File, TableFolder + tableName + ".bytes");
                if (Tool_File.Exists(path)) return path;
            }
            return Path.Combine(AppPaths.ResourcesPath, TableFolder + tableName + ".bytes");
        }

        /// <summary>Whether a table file of the name exists, as an override or built in.</summary>
        public static bool HasTableFile(string fileName)
        {
            if (PersistentPath.UseOverrideFiles && Tool_File.Exists(Tool_Path.CombinePath(PersistentPath.File, TableFolder + fileName + ".bytes")))
                return true;
            return File.Exists(Path.Combine(AppPaths.ResourcesPath, TableFolder + fileName + ".bytes"));
        }

        /// <summary>The built-in resource <paramref name="fileName"/> as an in-memory stream, with its unload step.</summary>
        public static Stream? GetTableFileFromResources(string fileName, out Action? unloadFunc)
        {
            unloadFunc = null;
            var path = Path.Combine(AppPaths.ResourcesPath, fileName + ".bytes");
            if (!File.Exists(path)) return null;
            var stream = new MemoryStream(File.ReadAllBytes(path), writable: false);
            unloadFunc = stream.Dispose;
            return stream;
        }
    }
}
