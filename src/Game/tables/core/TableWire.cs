using System.Buffers.Binary;
using System.Text;
using Google.Protobuf.Collections;

namespace GameTable
{
    /// <summary>
    /// The proto3 wire format as the table rows use it, read from a span: varints, 32-bit floats and
    /// length-delimited texts and packed runs. Each reader gives the value the runtime's parser gives
    /// for well-formed input and returns false for anything else, so that the runtime's parser can
    /// report it. Texts decode leniently: bytes that are not valid UTF-8 become U+FFFD.
    /// </summary>
    public static class TableWire
    {
        private const int WireVarint = 0, WireFixed64 = 1, WireLengthDelimited = 2, WireFixed32 = 5;

        public static bool TryReadTag(ReadOnlySpan<byte> data, ref int pos, out uint tag)
        {
            if (!TryReadVarint(data, ref pos, out ulong v) || v > uint.MaxValue || (v >> 3) == 0) { tag = 0; return false; }
            tag = (uint)v;
            return true;
        }

        public static bool TryReadInt32(ReadOnlySpan<byte> data, ref int pos, out int value)
        {
            // An int32 is the low 32 bits of its varint (negative numbers are sent sign-extended).
            bool ok = TryReadVarint(data, ref pos, out ulong v);
            value = (int)(uint)v;
            return ok;
        }

        public static bool TryReadBool(ReadOnlySpan<byte> data, ref int pos, out bool value)
        {
            bool ok = TryReadVarint(data, ref pos, out ulong v);
            value = v != 0;
            return ok;
        }

        public static bool TryReadFloat(ReadOnlySpan<byte> data, ref int pos, out float value)
        {
            if (data.Length - pos < 4) { value = 0; return false; }
            value = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(pos));
            pos += 4;
            return true;
        }

        public static bool TryReadString(ReadOnlySpan<byte> data, ref int pos, out string value)
        {
            if (!TryReadLength(data, ref pos, out int length)) { value = ""; return false; }
            value = length == 0 ? "" : Encoding.UTF8.GetString(data.Slice(pos, length));
            pos += length;
            return true;
        }

        public static bool TryReadPackedInt32(ReadOnlySpan<byte> data, ref int pos, RepeatedField<int> into)
            => TryReadPackedVarints(data, ref pos, into, TryReadInt32);

        public static bool TryReadPackedBool(ReadOnlySpan<byte> data, ref int pos, RepeatedField<bool> into)
            => TryReadPackedVarints(data, ref pos, into, TryReadBool);

        private delegate bool VarintReader<T>(ReadOnlySpan<byte> data, ref int pos, out T value);

        // A length, then varints filling exactly that many bytes.
        private static bool TryReadPackedVarints<T>(ReadOnlySpan<byte> data, ref int pos, RepeatedField<T> into, VarintReader<T> read)
        {
            if (!TryReadLength(data, ref pos, out int length)) return false;
            var run = data.Slice(pos, length);
            int at = 0;
            while (at < run.Length)
            {
                if (!read(run, ref at, out T v)) return false;
                into.Add(v);
            }
            pos += length;
            return true;
        }

        public static bool TryReadPackedFloat(ReadOnlySpan<byte> data, ref int pos, RepeatedField<float> into)
        {
            if (!TryReadLength(data, ref pos, out int length) || length % 4 != 0) return false;
            for (int at = pos; at < pos + length; at += 4) into.Add(BinaryPrimitives.ReadSingleLittleEndian(data.Slice(at)));
            pos += length;
            return true;
        }

        /// <summary>Steps over a field the row does not keep; groups and invalid wire types are refused.</summary>
        public static bool TrySkip(ReadOnlySpan<byte> data, ref int pos, uint tag)
        {
            switch ((int)(tag & 7))
            {
                case WireVarint: return TryReadVarint(data, ref pos, out _);
                case WireFixed64: return TryAdvance(data, ref pos, 8);
                case WireFixed32: return TryAdvance(data, ref pos, 4);
                case WireLengthDelimited: return TryReadLength(data, ref pos, out int length) && TryAdvance(data, ref pos, length);
                default: return false;
            }
        }

        private static bool TryAdvance(ReadOnlySpan<byte> data, ref int pos, int count)
        {
            if (data.Length - pos < count) return false;
            pos += count;
            return true;
        }

        // A length prefix, checked against the bytes left.
        private static bool TryReadLength(ReadOnlySpan<byte> data, ref int pos, out int length)
        {
            if (!TryReadVarint(data, ref pos, out ulong v) || v > int.MaxValue || (long)v > data.Length - pos) { length = 0; return false; }
            length = (int)v;
            return true;
        }

        private static bool TryReadVarint(ReadOnlySpan<byte> data, ref int pos, out ulong value)
        {
            // Tags, lengths and most numbers of a table fit in one byte.
            if ((uint)pos < (uint)data.Length && data[pos] < 0x80)
            {
                value = data[pos++];
                return true;
            }
            value = 0;
            for (int shift = 0, at = pos; shift < 64 && at < data.Length; shift += 7)
            {
                byte b = data[at++];
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    pos = at;
                    return true;
                }
            }
            return false;
        }
    }
}
