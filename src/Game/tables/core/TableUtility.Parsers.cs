/*
 * Turns the text of composite table cells into arrays, with one nesting level per separator. The
 * numeric readers build on each other: ConvertToArray_3 cuts groups and hands each to
 * ConvertToDataArray_2, which cuts items and values and runs the parser delegate on each value.
 * The text readers nest the same way, from ConvertToStringArray3WithSeparator down to
 * ConvertToStringArray. Inner levels repeat the tests for empty, "0" and quotes on their own
 * piece. The result for an empty cell differs by method (null, one empty row or an empty array),
 * so callers must know which one they get.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace GameTable
{
    /// <summary>
    /// Parsers of composite cells: "#" separates list entries, "," the items of a group and ":"
    /// the values of an item ("|" only in plain id lists). An empty cell, and for most parsers the
    /// cell "0", holds nothing. A cell that begins with a double quote loses its first and last
    /// character before it is split. A part that does not parse becomes 0 and is logged.
    /// Every call allocates fresh arrays and keeps nothing.
    /// </summary>
    public static partial class TableUtility
    {
        private static readonly char[] SepHash = { '#' };
        private static readonly char[] SepComma = { ',' };
        private static readonly char[] SepColon = { ':' };
        private static readonly char[] SepBar = { '|' };

        /// <summary>
        /// Accepts a sign and surrounding spaces but no decimal point: " -5 " gives -5, "1.5"
        /// fails. The invariant culture keeps results the same on every machine.
        /// </summary>
        public static readonly DelConvertParserFunc<int> IntParser = (string data, out int v) =>
            int.TryParse(data, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

        /// <summary>
        /// Takes a point as decimal mark and an exponent, but no thousands separators, so "1,5"
        /// fails.
        /// </summary>
        public static readonly DelConvertParserFunc<float> FloatParser = (string data, out float v) =>
            float.TryParse(data, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

        // A cell that is a lone double quote has no first-and-last pair to strip; it counts as an
        // empty cell (null here), so every parser answers its empty-cell result.
        private static string? Unquote(string infoStr)
        {
            // Only the first character is tested; the last one is cut whatever it is. A cell of
            // just two quotes becomes an empty string, not null.
            if (infoStr.Length == 0 || infoStr[0] != '"') return infoStr;
            if (infoStr.Length == 1)
            {
                Log.Error("a cell holding a single double quote is read as empty");
                return null;
            }
            return infoStr.Substring(1, infoStr.Length - 2);
        }

        /// <summary>
        /// Gives the runtime name for the log, such as Int32 for int.
        /// </summary>
        private static string TypeName<T>() => typeof(T).Name;

        public static T[]? ConvertToDataArray<T>(string? infoStr, DelConvertParserFunc<T> parserFunc, char[] separator)
        {
            // The "0" test runs before the quotes are stripped, so a quoted 0 yields an array
            // holding one 0 instead of null.
            if (string.IsNullOrEmpty(infoStr) || infoStr == "0") return null;
            infoStr = Unquote(infoStr);
            if (infoStr == null) return null;
            // Each character in separator cuts at the same level: with '#' and ',' the text
            // "1#2,3" gives three parts. Empty parts are kept.
            var parts = infoStr.Split(separator);
            var result = new T[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                if (parserFunc(parts[i], out var v))
                {
                    result[i] = v;
                    continue;
                }
                // The slot is kept so that later entries hold their positions: "10#x#30" gives 10,
                // 0, 30.
                result[i] = default!;
                Log.Error(new StringBuilder()
                    .Append("ConvertoTotArray<").Append(TypeName<T>()).Append("> 错误：infoStr=\"").Append(infoStr)
                    .Append("\"; inf[").Append(i.ToString(CultureInfo.InvariantCulture)).Append("] = \"").Append(parts[i]).Append('"')
                    .ToString());
            }
            return result;
        }

        public static T[][] ConvertToDataArray_2<T>(string? infoStr, DelConvertParserFunc<T> parserFunc)
        {
            // An empty cell gives one row without values, not null, so callers can read row 0 but
            // must check its length.
            if (string.IsNullOrEmpty(infoStr) || infoStr == "0") return new[] { Array.Empty<T>() };
            infoStr = Unquote(infoStr);
            if (infoStr == null) return new[] { Array.Empty<T>() };
            var items = infoStr.Split(SepComma);
            var result = new T[items.Length][];
            for (int i = 0; i < items.Length; i++)
            {
                // Rows may differ in length: "1:2,3" gives {1, 2} and {3}. A "#" is not cut here,
                // so it stays in its value and makes the number parsers fail.
                var values = items[i].Split(SepColon);
                var row = new T[values.Length];
                for (int j = 0; j < values.Length; j++)
                {
                    if (parserFunc(values[j], out var v))
                    {
                        row[j] = v;
                        continue;
                    }
                    row[j] = default!;
                    // The logged index is that of the item, not of the value within it.
                    Log.Error("ConvertToDataArray_2<" + TypeName<T>() + "> 错误：infoStr=" + infoStr + "; dataStr["
                              + i.ToString(CultureInfo.InvariantCulture) + "] =" + values[j]);
                }
                result[i] = row;
            }
            return result;
        }

        public static T[][][]? ConvertToArray_3<T>(string? infoStr, DelConvertParserFunc<T> parserFunc)
        {
            if (string.IsNullOrEmpty(infoStr) || infoStr == "0") return null;
            infoStr = Unquote(infoStr);
            if (infoStr == null) return null;
            var groups = infoStr.Split(SepHash);
            var result = new T[groups.Length][][];
            // "1:2,3:4#5" gives {{1, 2}, {3, 4}} and {{5}}. A group that is empty or "0" becomes
            // one empty row, while a whole cell like that gives null.
            for (int i = 0; i < groups.Length; i++) result[i] = ConvertToDataArray_2(groups[i], parserFunc);
            return result;
        }

        public static int[][] ConvertExDataToIntArray(string? infoStr) => ConvertToDataArray_2(infoStr, IntParser);

        public static float[][] ConvertTofloatArray_2(string? infoStr) => ConvertToDataArray_2(infoStr, FloatParser);

        public static int[][][]? ConvertToIntArray_3(string? infoStr) => ConvertToArray_3(infoStr, IntParser);

        public static float[][][]? ConvertTofloatArray_3(string? infoStr) => ConvertToArray_3(infoStr, FloatParser);

        public static float[]? ConvertoToFloatArray(string? infoStr, char[] separator) => ConvertToDataArray(infoStr, FloatParser, separator);

        /// <summary>A plain "|" id list: only an empty cell is none (an empty array); no quotes, no log.</summary>
        public static int[] ConvertIdsInfoToIntArray(string? infoStr)
        {
            if (string.IsNullOrEmpty(infoStr)) return Array.Empty<int>();
            var parts = infoStr.Split(SepBar);
            var result = new int[parts.Length];
            // "4||6" gives 4, 0, 6, and a cell of "0" gives one id 0, unlike in the number readers
            // above.
            for (int i = 0; i < parts.Length; i++) result[i] = IntParser(parts[i], out var v) ? v : 0;
            return result;
        }

        public static string[]? ConvertToStringArray(string? infoStr, bool notIgnoreZero, char[] separator)
        {
            // With notIgnoreZero true a "0" cell counts as empty and gives null; with false it
            // gives one string "0".
            if (string.IsNullOrEmpty(infoStr) || (notIgnoreZero && infoStr == "0")) return null;
            return Unquote(infoStr)?.Split(separator);
        }

        public static string[]?[]? ConvertToStringArray2(string? infoStr, bool notIgnoreZero, char[] separator)
        {
            if (string.IsNullOrEmpty(infoStr) || (notIgnoreZero && infoStr == "0")) return null;
            // Needs two separators, the outer first; a shorter array throws once a cell with
            // content is read.
            var parts = Unquote(infoStr)?.Split(separator[0]);
            if (parts == null) return null;
            var inner = new[] { separator[1] };
            var result = new string[]?[parts.Length];
            // Pieces that are empty, or "0" under notIgnoreZero, become null entries: "a:b,0" cut
            // at ',' and ':' gives {a, b} and null, so callers must test each row.
            for (int i = 0; i < parts.Length; i++) result[i] = ConvertToStringArray(parts[i], notIgnoreZero, inner);
            return result;
        }

        public static string[]?[]?[]? ConvertToStringArray3WithSeparator(string? infoStr, bool notIgnoreZero, char[] separator)
        {
            if (string.IsNullOrEmpty(infoStr) || (notIgnoreZero && infoStr == "0")) return null;
            var parts = Unquote(infoStr)?.Split(separator[0]);
            if (parts == null) return null;
            // Needs three separators, outermost first; the last two move down one level. With '#',
            // ',' and ':' the cell "a:b,c#d" gives {{a, b}, {c}} and {{d}}.
            var inner = new[] { separator[1], separator[2] };
            var result = new string[]?[]?[parts.Length];
            for (int i = 0; i < parts.Length; i++) result[i] = ConvertToStringArray2(parts[i], notIgnoreZero, inner);
            return result;
        }

        /// <summary>Always splits at "#", "," and ":"; <paramref name="separator"/> is not used.</summary>
        public static string[]?[]?[]? ConvertToStringArray3(string? infoStr, bool notIgnoreZero, char[]? separator)
            => ConvertToStringArray3WithSeparator(infoStr, notIgnoreZero, new[] { '#', ',', ':' });

        /// <summary>The decimal text of <paramref name="num"/>, left-padded with "0" to <paramref name="charCount"/> characters.</summary>
        public static string NumToStr(int num, int charCount) => num.ToString(CultureInfo.InvariantCulture).PadLeft(charCount, '0');
    }
}
