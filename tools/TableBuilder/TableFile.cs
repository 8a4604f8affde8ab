/*
 * Packs serialized records into one table file and turns such a file back into CSV text. Write
 * puts a count and length prefixes around message bytes that it takes as they are. Dump walks the
 * same layout and checks each prefix against the bytes that are left before it slices out a
 * record. DecodeRecord then reads that slice with nothing but the schema, letting Accepts judge
 * the wire type and ReadValue format the value, so no generated row class is needed.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Google.Protobuf;
using TableGen;

namespace TableBuilder;

/// <summary>
/// The table file format: a little-endian int32 record count, then per record a little-endian
/// int32 length and one proto3 message.
/// </summary>
public static class TableFile
{
    public static byte[] Write(IReadOnlyList<byte[]> records)
    {
        var ms = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, records.Count);
        ms.Write(four);
        foreach (var r in records)
        {
            BinaryPrimitives.WriteInt32LittleEndian(four, r.Length);
            ms.Write(four);
            ms.Write(r);
        }
        return ms.ToArray();
    }

    /// <summary>The table file as CSV: a header of the schema's field names, then one line per record.</summary>
    public static string Dump(byte[] bytes, ProtoMessage schema)
    {
        var sb = new StringBuilder();
        sb.Append(Csv.Line(schema.Fields.Select(f => f.Name))).Append('\n');
        if (bytes.Length < 4) throw new InvalidDataException("the file is shorter than its record count");
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        // A record takes at least five bytes, four of length and one of message, so a 14-byte file
        // holds at most (14 - 4) / 5 = 2 records. A count beyond that is refused before the loop
        // starts.
        if (count < 0 || count > (bytes.Length - 4) / 5) throw new InvalidDataException($"record count {count} does not fit the file");
        int pos = 4;
        for (int i = 0; i < count; i++)
        {
            if (bytes.Length - pos < 4) throw new InvalidDataException($"record {i}: the length is cut off");
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos));
            pos += 4;
            if (length < 1 || bytes.Length - pos < length) throw new InvalidDataException($"record {i}: length {length} is out of range");
            sb.Append(Csv.Line(DecodeRecord(bytes.AsSpan(pos, length).ToArray(), schema))).Append('\n');
            pos += length;
        }
        return sb.ToString();
    }

    private static string[] DecodeRecord(byte[] message, ProtoMessage schema)
    {
        var singles = new string[schema.Fields.Count];
        var lists = schema.Fields.Select(_ => new List<string>()).ToArray();
        // proto3 writers leave out singular fields that hold their default, so a column without
        // bytes in the record must already show 0 or empty text.
        for (int i = 0; i < singles.Length; i++) singles[i] = schema.Fields[i].Kind == FieldKind.String ? "" : "0";
        var input = new CodedInputStream(message);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            int number = WireFormat.GetTagFieldNumber(tag);
            var wire = WireFormat.GetTagWireType(tag);
            // Field n sits at index n - 1, because the schema parser only accepts numbers that run
            // from 1 without gaps.
            int index = number - 1;
            var f = index >= 0 && index < schema.Fields.Count ? schema.Fields[index] : null;
            if (f == null || !Accepts(f, wire))
            {
                input.SkipLastField();
                continue;
            }
            if (f.IsRepeated && f.Kind != FieldKind.String && wire == WireFormat.WireType.LengthDelimited)
            {
                // A packed block is one tag and one length followed by bare values, so it gets its
                // own stream and is read until that stream ends.
                var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
                while (!packed.IsAtEnd) lists[index].Add(ReadValue(packed, f.Kind));
            }
            else if (f.IsRepeated)
            {
                lists[index].Add(ReadValue(input, f.Kind));
            }
            else
            {
                // If a singular field occurs twice in a record, the later value replaces the
                // earlier one.
                singles[index] = ReadValue(input, f.Kind);
            }
        }
        return schema.Fields.Select((f, i) => f.IsRepeated ? string.Join(RowEncoder.ListSeparator, lists[i]) : singles[i]).ToArray();
    }

    /// <summary>
    /// A repeated number may arrive packed or as one tagged value at a time, so both wire types
    /// pass. A field refused here is skipped by DecodeRecord like an unknown one.
    /// </summary>
    private static bool Accepts(ProtoField f, WireFormat.WireType wire) => f.Kind switch
    {
        FieldKind.String => wire == WireFormat.WireType.LengthDelimited,
        FieldKind.Float => wire == WireFormat.WireType.Fixed32 || (f.IsRepeated && wire == WireFormat.WireType.LengthDelimited),
        _ => wire == WireFormat.WireType.Varint || (f.IsRepeated && wire == WireFormat.WireType.LengthDelimited),
    };

    private static string ReadValue(CodedInputStream input, FieldKind kind) => kind switch
    {
        FieldKind.Int32 => input.ReadInt32().ToString(CultureInfo.InvariantCulture),
        FieldKind.Float => input.ReadFloat().ToString("R", CultureInfo.InvariantCulture),
        FieldKind.Bool => input.ReadBool() ? "1" : "0",
        _ => input.ReadBytes().ToStringUtf8(),
    };
}
