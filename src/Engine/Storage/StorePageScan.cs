using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Reads the store's rows straight from the bytes of its file, page by page, without SQLite:
/// for a file whose header, root or interior pages are lost, SQLite reads nothing at all, while
/// every intact leaf page still holds its rows. The table is WITHOUT ROWID, so its rows are the
/// records of an index b-tree: they sit on index leaf pages and, as dividers, on index interior
/// pages. Committed frames of the write-ahead log beside the file stand in for the pages they
/// rewrote, as SQLite itself would read them.
/// </summary>
internal static class StorePageScan
{
    public sealed record Found(long Kind, object Value, int Page, int Rank);

    public sealed class Result
    {
        /// <summary>The newest readable copy of each key.</summary>
        public Dictionary<string, Found> Rows { get; } = new(StringComparer.Ordinal);
        /// <summary>Keys whose cells were found but whose values could not be read (a lost overflow page).</summary>
        public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);
        public int PageSize;
        public int PagesRead;
        public int TablePages;
        public int WalFrames;
        public int Duplicates;
        public int FreePagesSkipped;
        public bool HeaderReadable;
        /// <summary>The file ends before its last page does (or before the page count its header gives).</summary>
        public bool Truncated;
    }

    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();
    private static readonly int[] PageSizeGuesses = [4096, 1024, 2048, 8192, 16384, 32768, 65536, 512];

    private const byte IndexInterior = 2;
    private const byte IndexLeaf = 10;

    // Which of two copies of a key is the live one, when the tree cannot say. SQLite keeps no age
    // on a page, so age cannot decide: a page that an intact interior page names as its child is
    // part of the tree as it stood; a page no one names may be a left-over of an earlier tree (a
    // page freed while the free list itself was lost). Between two pages of the same rank the
    // later page is kept, and the count of such keys is reported. Pages on the free list, where it
    // can be read, are skipped: they hold no live row.
    private const int RankUnnamed = 1;
    private const int RankNamed = 2;

    public static Result Scan(string filePath)
    {
        var result = new Result();
        byte[] file;
        try { file = File.ReadAllBytes(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Page scan of '{filePath}' could not read it: {e.Message}");
            return result;
        }
        var wal = ReadWal(filePath + "-wal");

        result.HeaderReadable = file.Length >= 100 && file.AsSpan(0, 16).SequenceEqual(Magic) && ValidPageSize(HeaderPageSize(file));
        var pageSize = result.HeaderReadable ? HeaderPageSize(file) : wal?.PageSize ?? GuessPageSize(file);
        var reserved = result.HeaderReadable ? file[20] : 0;
        if (wal != null && wal.PageSize != pageSize) wal = null;
        result.PageSize = pageSize;
        result.WalFrames = wal?.Pages.Count ?? 0;
        var usable = pageSize - reserved;
        result.Truncated = file.Length % pageSize != 0
                           || result.HeaderReadable && BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(28)) is var count && count * (long)pageSize > file.Length
                              && BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(24)) == BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(92));

        // The image of every page as SQLite would read it: the newest committed log frame, else the file.
        var pages = new Dictionary<int, byte[]>();
        var mainPages = (file.Length + pageSize - 1) / pageSize;
        for (var p = 1; p <= mainPages; p++)
        {
            var start = (long)(p - 1) * pageSize;
            // The kept part of a cut-off last page: a cell that lies in it is whole.
            var image = new byte[Math.Min(pageSize, file.Length - start)];
            Array.Copy(file, start, image, 0, image.Length);
            pages[p] = image;
        }
        if (wal != null)
            foreach (var (p, image) in wal.Pages) pages[p] = image;
        result.PagesRead = pages.Count;

        var free = FreePages(pages, usable);
        var named = new HashSet<int>();
        foreach (var (p, image) in pages)
        {
            var h = p == 1 ? 100 : 0;
            var end = Math.Min(usable, image.Length);
            if (end < h + 12 || image[h] != IndexInterior || !CellPointers(image, h, end, out _, out _)) continue;
            named.Add((int)BinaryPrimitives.ReadUInt32BigEndian(image.AsSpan(h + 8)));
            foreach (var cell in CellOffsets(image, h, 12, end))
                named.Add((int)BinaryPrimitives.ReadUInt32BigEndian(image.AsSpan(cell)));
        }

        foreach (var (p, image) in pages.OrderBy(kv => kv.Key))
        {
            var h = p == 1 ? 100 : 0;
            var end = Math.Min(usable, image.Length);
            if (end < h + 12) continue;
            var type = image[h];
            if (type is not (IndexLeaf or IndexInterior)) continue;
            // A page on the free list holds no live row: what it still shows was deleted or moved.
            if (free.Contains(p))
            {
                result.FreePagesSkipped++;
                continue;
            }
            var headerSize = type == IndexLeaf ? 8 : 12;
            var rank = named.Contains(p) ? RankNamed : RankUnnamed;
            var any = false;
            foreach (var cell in CellOffsets(image, h, headerSize, end))
            {
                var at = type == IndexInterior ? cell + 4 : cell;
                var payload = Payload(image, at, end, usable, pages, out var complete);
                if (payload == null) continue;
                if (!DecodeRow(payload, complete, out var key, out var kind, out var value)) continue;
                any = true;
                if (value == null)
                {
                    if (!result.Rows.ContainsKey(key)) result.Unreadable.Add(key);
                    continue;
                }
                if (result.Rows.TryGetValue(key, out var had))
                {
                    result.Duplicates++;
                    // The same rank twice: the later page is kept; the log names how often that had to be guessed.
                    if (had.Rank > rank) continue;
                }
                result.Rows[key] = new Found(kind, value, p, rank);
                result.Unreadable.Remove(key);
            }
            if (any) result.TablePages++;
        }
        return result;
    }

    private static int HeaderPageSize(byte[] file)
    {
        var raw = file[16] << 8 | file[17];
        return raw == 1 ? 65536 : raw;
    }

    private static bool ValidPageSize(int size) => size is >= 512 and <= 65536 && (size & (size - 1)) == 0;

    // With the header lost, the page size is the one under which most pages read as b-tree pages.
    private static int GuessPageSize(byte[] file)
    {
        var best = PageSizeGuesses[0];
        var bestCount = 0;
        foreach (var size in PageSizeGuesses)
        {
            var count = 0;
            for (long at = size; at + size <= file.Length; at += size)
            {
                var image = file.AsSpan((int)at, size).ToArray();
                if (image[0] is IndexLeaf or IndexInterior && CellPointers(image, 0, size, out var n, out _) && n > 0 && CellOffsets(image, 0, image[0] == IndexLeaf ? 8 : 12, size).Any()) count++;
            }
            if (count > bestCount) (best, bestCount) = (size, count);
        }
        return best;
    }

    private static HashSet<int> FreePages(Dictionary<int, byte[]> pages, int usable)
    {
        var free = new HashSet<int>();
        if (!pages.TryGetValue(1, out var first) || first.Length < 100 || !first.AsSpan(0, 16).SequenceEqual(Magic)) return free;
        var trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(first.AsSpan(32));
        while (trunk != 0 && free.Add(trunk) && pages.TryGetValue(trunk, out var image) && image.Length >= usable)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(image.AsSpan(4));
            if (count > (usable - 8) / 4) break;
            for (var i = 0; i < count; i++) free.Add((int)BinaryPrimitives.ReadUInt32BigEndian(image.AsSpan(8 + 4 * i)));
            trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(image);
        }
        return free;
    }

    private static bool CellPointers(byte[] image, int h, int usable, out int count, out int arrayStart)
    {
        var headerSize = image[h] == IndexLeaf ? 8 : 12;
        count = BinaryPrimitives.ReadUInt16BigEndian(image.AsSpan(h + 3));
        arrayStart = h + headerSize;
        return arrayStart + 2 * count <= usable;
    }

    private static IEnumerable<int> CellOffsets(byte[] image, int h, int headerSize, int usable)
    {
        if (!CellPointers(image, h, usable, out var count, out var start)) yield break;
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadUInt16BigEndian(image.AsSpan(start + 2 * i));
            // A cell lies in the content area, past the pointer array and inside the usable part.
            if (offset < start + 2 * count || offset + 4 > usable) continue;
            yield return offset;
        }
    }

    /// <summary>A cell's payload with its overflow chain; complete is false when the chain broke off.</summary>
    private static byte[]? Payload(byte[] image, int at, int end, int usable, Dictionary<int, byte[]> pages, out bool complete)
    {
        complete = false;
        if (!ReadVarint(image, at, end, out var size, out var n) || size <= 0 || size > 1 << 30) return null;
        at += n;
        var total = (int)size;
        var maxLocal = (usable - 12) * 64 / 255 - 23;
        var minLocal = (usable - 12) * 32 / 255 - 23;
        int local;
        if (total <= maxLocal) local = total;
        else
        {
            var k = minLocal + (total - minLocal) % (usable - 4);
            local = k <= maxLocal ? k : minLocal;
        }
        if (at + local > end) return null;
        var payload = new byte[total];
        Array.Copy(image, at, payload, 0, local);
        if (local == total)
        {
            complete = true;
            return payload;
        }
        if (at + local + 4 > end) return payload[..local];
        var next = (int)BinaryPrimitives.ReadUInt32BigEndian(image.AsSpan(at + local));
        var have = local;
        var seen = new HashSet<int>();
        while (have < total)
        {
            if (next == 0 || !seen.Add(next) || !pages.TryGetValue(next, out var overflow)) return payload[..have];
            var chunk = Math.Min(usable - 4, total - have);
            if (4 + chunk > overflow.Length) return payload[..have];
            Array.Copy(overflow, 4, payload, have, chunk);
            have += chunk;
            next = (int)BinaryPrimitives.ReadUInt32BigEndian(overflow);
        }
        complete = true;
        return payload;
    }

    /// <summary>
    /// A record of the store's table: (key text, kind 0 or 1, value of that kind). A value lost with
    /// an overflow page leaves the key with a null value; anything else that does not fit is no row of ours.
    /// </summary>
    private static bool DecodeRow(byte[] payload, bool complete, out string key, out long kind, out object? value)
    {
        key = "";
        kind = 0;
        value = null;
        if (!ReadVarint(payload, 0, payload.Length, out var headerSize, out var n) || headerSize < 4 || headerSize > payload.Length) return false;
        var types = new List<long>();
        for (var at = n; at < headerSize;)
        {
            if (!ReadVarint(payload, at, (int)headerSize, out var type, out var m)) return false;
            types.Add(type);
            at += m;
        }
        if (types.Count != 3 || types[0] < 13 || types[0] % 2 == 0) return false;
        var body = (int)headerSize;
        var keyLength = (int)((types[0] - 13) / 2);
        if (body + keyLength > payload.Length) return false;
        if (!TryText(payload.AsSpan(body, keyLength), out key)) return false;
        body += keyLength;
        if (!ReadInt(payload, ref body, types[1], out kind) || kind is not (0 or 1)) return false;
        var type2 = types[2];
        if (kind == 0)
        {
            if (type2 < 13 || type2 % 2 == 0) return false;
            var length = (int)((type2 - 13) / 2);
            if (body + length > payload.Length) return false;
            if (!complete) return true;
            if (!TryText(payload.AsSpan(body, length), out var text)) return false;
            value = text;
            return true;
        }
        if (!ReadInt(payload, ref body, type2, out var number)) return complete ? false : true;
        value = number;
        return true;
    }

    private static bool ReadInt(byte[] payload, ref int at, long type, out long value)
    {
        value = 0;
        var size = type switch { 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 => 8, 8 or 9 => 0, _ => -1 };
        if (size < 0 || at + size > payload.Length) return false;
        if (type == 9) value = 1;
        for (var i = 0; i < size; i++) value = value << 8 | payload[at + i];
        // Big-endian two's complement of the stored width.
        if (size is > 0 and < 8 && (payload[at] & 0x80) != 0) value -= 1L << (8 * size);
        at += size;
        return true;
    }

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, true);

    private static bool TryText(ReadOnlySpan<byte> bytes, out string text)
    {
        try
        {
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    private static bool ReadVarint(byte[] data, int at, int end, out long value, out int length)
    {
        value = 0;
        length = 0;
        for (var i = 0; i < 9; i++)
        {
            if (at + i >= end || at + i >= data.Length) return false;
            var b = data[at + i];
            length = i + 1;
            if (i == 8)
            {
                value = value << 8 | b;
                return true;
            }
            value = value << 7 | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    private sealed record WalPages(int PageSize, Dictionary<int, byte[]> Pages);

    /// <summary>The committed frames of the log, newest image of each page; null when there is no readable log.</summary>
    private static WalPages? ReadWal(string path)
    {
        byte[] wal;
        try
        {
            if (!File.Exists(path)) return null;
            wal = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (wal.Length < 32) return null;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (0x377f0682 or 0x377f0683)) return null;
        var bigEndian = (magic & 1) == 1;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        if (pageSize == 1) pageSize = 65536;
        if (!ValidPageSize(pageSize)) return null;
        uint s0 = 0, s1 = 0;
        Checksum(wal.AsSpan(0, 24), bigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(28))) return null;
        var salt = wal.AsSpan(16, 8).ToArray();

        var committed = new Dictionary<int, byte[]>();
        var pending = new List<(int, byte[])>();
        for (long at = 32; at + 24 + pageSize <= wal.Length; at += 24 + pageSize)
        {
            var frame = wal.AsSpan((int)at, 24 + pageSize);
            if (!frame.Slice(8, 8).SequenceEqual(salt)) break;
            Checksum(frame[..8], bigEndian, ref s0, ref s1);
            Checksum(frame[24..], bigEndian, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) break;
            var page = (int)BinaryPrimitives.ReadUInt32BigEndian(frame);
            pending.Add((page, frame[24..].ToArray()));
            // A frame with the database size set ends a transaction: what came before it is committed.
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0)
            {
                foreach (var (p, image) in pending) committed[p] = image;
                pending.Clear();
            }
        }
        return committed.Count == 0 ? null : new WalPages(pageSize, committed);
    }

    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (var i = 0; i + 8 <= data.Length; i += 8)
        {
            var x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            var x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }
}
