/*
 * Encode walks the schema's fields and hands each filled cell to WriteSingle or WriteList, which
 * parse the text and write the wire format. A cell that does not parse throws the table's error,
 * so no partial row is returned. Numbers are read with the invariant culture, so the machine's
 * locale cannot change the output.
 */
using System.Globalization;
using Google.Protobuf;
using TableGen;

namespace TableBuilder;

/// <summary>
/// Turns a row of cells into one proto3 message in canonical form: fields in number order,
/// defaults left out, repeated numbers packed. Repeated fields take one cell whose elements are
/// separated by "|"; an empty cell is an empty list.
/// </summary>
public static class RowEncoder
{
    /// <summary>
    /// There is no escape for it, so a list element cannot contain "|".
    /// </summary>
    public const char ListSeparator = '|';

    public static byte[] Encode(ContentTable table, Dictionary<ProtoField, Cell> row)
    {
        var ms = new MemoryStream();
        var output = new CodedOutputStream(ms);
        // Nothing is sorted here: fields are written in the order of Schema.Fields, so number
        // order rests on that list.
        foreach (var f in table.Schema.Fields)
        {
            if (!row.TryGetValue(f, out var cell) || cell.Text.Length == 0) continue;
            if (f.IsRepeated) WriteList(table, f, cell, output);
            else WriteSingle(table, f, cell, output);
        }
        // CodedOutputStream buffers, so reading the memory stream before this flush could lose
        // bytes.
        output.Flush();
        return ms.ToArray();
    }

    private static void WriteSingle(ContentTable table, ProtoField f, Cell cell, CodedOutputStream output)
    {
        switch (f.Kind)
        {
            case FieldKind.Int32:
                int i = ParseInt(table, cell, cell.Text);
                // Parsing comes before the default test, so malformed text fails while "0" is left
                // out like an empty cell.
                if (i == 0) return;
                output.WriteTag(f.Number, WireFormat.WireType.Varint);
                output.WriteInt32(i);
                break;
            case FieldKind.Float:
                float v = ParseFloat(table, cell, cell.Text);
                if (v == 0f) return;
                output.WriteTag(f.Number, WireFormat.WireType.Fixed32);
                output.WriteFloat(v);
                break;
            case FieldKind.Bool:
                if (!ParseBool(table, cell)) return;
                output.WriteTag(f.Number, WireFormat.WireType.Varint);
                output.WriteBool(true);
                break;
            default:
                // No default test is needed, because Encode has already skipped empty text.
                output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
                output.WriteString(cell.Text);
                break;
        }
    }

    private static void WriteList(ContentTable table, ProtoField f, Cell cell, CodedOutputStream output)
    {
        var parts = cell.Text.Split(ListSeparator);
        if (f.Kind == FieldKind.String)
        {
            // Strings cannot be packed, so each element gets its own tag; "a||b" writes three
            // elements, the middle one empty.
            foreach (var p in parts)
            {
                output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
                output.WriteString(p);
            }
            return;
        }
        // The payload's length precedes it, so elements are encoded apart first. Zeros stay to
        // keep positions: "1|0|300" becomes the four bytes 01 00 AC 02.
        var packed = new MemoryStream();
        var inner = new CodedOutputStream(packed);
        foreach (var p in parts)
        {
            if (f.Kind == FieldKind.Int32) inner.WriteInt32(ParseInt(table, cell, p));
            else inner.WriteFloat(ParseFloat(table, cell, p));
        }
        inner.Flush();
        output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
        output.WriteBytes(ByteString.CopyFrom(packed.ToArray()));
    }

    public static int ParseInt(ContentTable table, Cell cell, string text)
    {
        // Spaces, separators and out-of-range values such as 2147483648 all fail here.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        throw table.Error(cell, $"\"{text}\" is not a whole number (int32)");
    }

    public static float ParseFloat(ContentTable table, Cell cell, string text)
    {
        // Thousands separators are not allowed, so "1,5" is refused instead of read as 15;
        // IsFinite refuses NaN and infinity.
        if (float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
            return v;
        throw table.Error(cell, $"\"{text}\" is not a decimal number (use \".\" as the decimal point)");
    }

    private static bool ParseBool(ContentTable table, Cell cell) => cell.Text switch
    {
        "0" or "false" => false,
        "1" or "true" => true,
        _ => throw table.Error(cell, $"\"{cell.Text}\" is not a bool (0, 1, false or true)"),
    };
}
