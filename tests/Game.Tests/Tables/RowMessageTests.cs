/*
 * Checks the GameTable row messages against the protobuf wire format, mostly with records spelled
 * out as hex. Parse is the centre of the reading tests: it decodes a record through both the
 * runtime and ISpanRow.TryMergeRecord and demands the same outcome. Other tests cover writing,
 * equality, cloning, merging and the JSON text. The last ones use reflection to go through the row
 * types in the assembly and hold their descriptors, parsers and constants to the schema. In the
 * hex, a tag is the field number times 8 plus the wire type, so 08 is field 1 as a varint and 12
 * is field 2 with a length.
 */
using GameTable;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Game.Tests.Tables;

public class RowMessageTests
{
    /// <summary>
    /// Convert.FromHexString throws on spaces, so those that set the bytes apart are taken out
    /// first.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    // Reads the record both ways a row can be read: by the runtime's coded input and straight from
    // the bytes, as table loading does. Both must give the same row; the one table loading gives is
    // returned. A record the runtime refuses must be refused by the direct read too.
    private static T Parse<T>(string hex) where T : IMessage<T>, new()
    {
        var direct = new T();
        // The direct read reports a refusal by returning false, so the result is kept until the
        // runtime has given its verdict.
        bool read = ((ISpanRow)direct).TryMergeRecord(Hex(hex));
        var row = new T();
        try
        {
            row.MergeFrom(new CodedInputStream(Hex(hex)));
        }
        catch (InvalidProtocolBufferException)
        {
            Assert.False(read, "the direct read took a record the runtime refuses");
            // Rethrown so that a test of malformed input can expect the runtime's own exception;
            // if the direct read had accepted the record, the assertion above would fail first.
            throw;
        }
        Assert.True(read, "the direct read refused a plain record");
        // Compared by bytes and text, not by Equals, under which a row holding NaN differs even
        // from its clone.
        Assert.Equal(row.ToByteArray(), direct.ToByteArray());
        Assert.Equal(row.ToString(), direct.ToString());
        return direct;
    }

    [Fact]
    public void A_record_holding_only_the_key_leaves_every_other_field_at_its_default()
    {
        var row = Parse<TableUIPath>("08 05");
        Assert.Equal(5, row.Id);
        Assert.Equal("", row.Name);
        Assert.Equal("", row.AssetPath);
        Assert.Empty(row.MoneyType);
        Assert.False(row.ToBack);
        Assert.False(row.ToMain);
        Assert.Equal(0, row.ToHelp);
    }

    /// <summary>
    /// Tags used here: 10 is field 2 as a varint, 1A is field 3 with a length, A0 01 is 160 = 20 *
    /// 8, 42 is field 8 with a length, and 4D is field 9 with four fixed bytes. A skip must consume
    /// exactly the field's own bytes, or the known field after it would be misread.
    /// </summary>
    [Theory]
    // Field 1 twice: the later value wins.
    [InlineData("08 05 08 07", 7, "")]
    // Field 2 sent as a varint is skipped; field 3 after it is still read.
    [InlineData("10 01 1A 01 61", 0, "a")]
    // A field number beyond the schema (20, varint) is skipped.
    [InlineData("A0 01 05 08 03", 3, "")]
    // An unknown length-delimited field and an unknown 32-bit field are skipped.
    [InlineData("42 02 01 02 4D 00 00 80 3F 08 09", 9, "")]
    public void Unknown_numbers_and_wrong_wire_types_are_skipped(string hex, int id, string assetPath)
    {
        var row = Parse<TableUIPath>(hex);
        Assert.Equal(id, row.Id);
        Assert.Equal(assetPath, row.AssetPath);
        // Name is field 2, so the case that sends it as a varint must leave it empty.
        Assert.Equal("", row.Name);
    }

    /// <summary>
    /// The record holds Id 3, unknown field 20, Name "b" and then field 2 again as a varint. That
    /// last one must not clear the Name already read, and neither skipped field may count in the
    /// size.
    /// </summary>
    [Fact]
    public void Skipped_fields_are_not_kept_and_never_written_back()
    {
        var row = Parse<TableUIPath>("08 03 A0 01 05 12 01 62 10 09");
        Assert.Equal(Hex("08 03 12 01 62"), row.ToByteArray());
        Assert.Equal(5, row.CalculateSize());
    }

    [Fact]
    public void Repeated_numbers_read_packed_and_unpacked_runs_in_order()
    {
        // MoneyType (4): packed [1, 2], then unpacked 3.
        var ui = Parse<TableUIPath>("22 02 01 02 20 03");
        // Tag 22 carries a packed run and tag 20 a single value of the same field 4. Both append
        // to one list, so the order on the wire is the order in the row.
        Assert.Equal(new[] { 1, 2, 3 }, ui.MoneyType);
        // Written back packed.
        Assert.Equal(Hex("22 03 01 02 03"), ui.ToByteArray());

        // Animation.Param (12) unpacked singles read the same as packed.
        var unpacked = Parse<TableAnimation>("65 00 00 80 3F 65 00 00 00 40");
        // Tag 65 is field 12 with four fixed bytes; tag 62 is the same field with a length, here 8
        // bytes for two floats. Floats are little-endian, so 00 00 80 3F is 1.
        var packed = Parse<TableAnimation>("62 08 00 00 80 3F 00 00 00 40");
        Assert.Equal(new[] { 1f, 2f }, unpacked.Param);
        Assert.Equal(packed, unpacked);
    }

    /// <summary>
    /// A varint holds 7 bits per byte, lowest first. A negative int32 is widened to 64 bits and so
    /// takes ten bytes. In 85 80 80 80 10 the first byte gives 5 and the last gives 16 * 2^28 =
    /// 2^32, which is cut off.
    /// </summary>
    [Fact]
    public void Varints_read_as_the_schema_types_say()
    {
        // int32 -1 arrives as ten bytes and writes back as ten bytes plus the tag.
        var minus = Parse<TableUIPath>("08 FF FF FF FF FF FF FF FF FF 01");
        Assert.Equal(-1, minus.Id);
        Assert.Equal(11, minus.CalculateSize());
        Assert.Equal(Hex("08 FF FF FF FF FF FF FF FF FF 01"), minus.ToByteArray());

        // A varint wider than 32 bits keeps its low 32 bits (2^32 + 5).
        Assert.Equal(5, Parse<TableUIPath>("08 85 80 80 80 10").Id);

        // A bool sent as 2 reads true.
        Assert.True(Parse<TableUIPath>("28 02").ToBack);
    }

    /// <summary>
    /// The byte FF cannot occur in UTF-8. It becomes one U+FFFD and the letters around it survive,
    /// so the record is read rather than refused.
    /// </summary>
    [Fact]
    public void Text_that_is_not_valid_utf8_decodes_to_replacement_characters()
        => Assert.Equal("a\uFFFDb", Parse<TableUIPath>("12 03 61 FF 62").Name);

    /// <summary>
    /// Parse checks that the direct read returned false before the exception reaches Assert.Throws,
    /// so each case covers both readers. A varint may have at most ten bytes.
    /// </summary>
    [Theory]
    [InlineData("00")]                // tag 0 in the data
    [InlineData("12 05 61")]          // length past the end
    [InlineData("08")]                // value cut off
    [InlineData("0C")]                // end-group without its start
    [InlineData("08 FF FF FF FF FF FF FF FF FF FF 01")] // varint of eleven bytes
    public void Malformed_records_fail_with_the_runtime_parse_error(string hex)
        => Assert.Throws<InvalidProtocolBufferException>(() => Parse<TableUIPath>(hex));

    [Fact]
    public void Floats_compare_by_value()
    {
        var nan = new TablePartHone { HoneRate = float.NaN };
        // The clone is another object, so the values are compared and NaN equals nothing.
        // Comparing the row with itself is still true.
        Assert.NotEqual(nan, nan.Clone());
        Assert.True(nan.Equals(nan));

        var zero = new TablePartHone { HoneRate = 0f };
        var negZero = new TablePartHone { HoneRate = -0f };
        Assert.Equal(zero, negZero);
        // Rows that are equal must share a hash code, so -0 and 0 have to hash alike.
        Assert.Equal(zero.GetHashCode(), negZero.GetHashCode());
        // -0 counts as the default and is not written, so its sign is lost on a round trip.
        Assert.Empty(negZero.ToByteArray());

        // The same rules hold for floats inside a list.
        var a = new TableAnimation();
        a.Param.Add(0f);
        var b = new TableAnimation();
        b.Param.Add(-0f);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        var n1 = new TableAnimation();
        n1.Param.Add(float.NaN);
        Assert.NotEqual(n1, n1.Clone());
    }

    [Fact]
    public void Writing_uses_canonical_proto3_bytes()
    {
        // Fields at their default are left out. 300 is written as AC 02: 44 + 2 * 128.
        Assert.Equal(Hex("08 01 10 AC 02"), new TablePartEnhance { ID = 1, GoldCost = 300 }.ToByteArray());
        Assert.Equal(Hex("35 00 00 00 3F"), new TablePartHone { HoneRate = 0.5f }.ToByteArray());
        // From field 16 on the tag no longer fits one byte: 16 * 8 = 128 becomes 80 01.
        Assert.Equal(Hex("80 01 03"), new TableBuff { HeadBuffIconId = 3 }.ToByteArray());
        Assert.Equal(Hex("82 01 01 41 8A 01 01 42"), new TableItem { Param3 = "A", Param4 = "B" }.ToByteArray());
        Assert.Equal(Hex("50 02"), new TableItem { IsRewardUi = 2 }.ToByteArray());
        Assert.Equal(Hex("38 07"), new TableStage { BGMID = 7 }.ToByteArray());
        Assert.Equal(Hex("15 00 00 80 3F 1D 00 00 00 40"), new TableStageLevel { HangupGold = 1f, HangupExp = 2f }.ToByteArray());

        var all = new TableHeroPart { Id = 1, LowCharModelID = 1, PartValue = 1, AttackDistance = 1, Position = "p", Rotation = "r" };
        var bytes = all.ToByteArray();
        Assert.Equal(all.CalculateSize(), bytes.Length);
        // Id takes 2 bytes, tag and value. The other three numbers have two-byte tags, 3 bytes
        // each; the two one-letter texts need tag, length and letter, 4 bytes each.
        Assert.Equal(2 + 3 * 3 + 2 * 4, bytes.Length);

        var empty = new TableSkill();
        Assert.Empty(empty.ToByteArray());
        Assert.Equal(0, empty.CalculateSize());
        // No bytes at all is a valid record and gives a default row.
        Assert.Equal(empty, TableSkill.Parser.ParseFrom(Array.Empty<byte>()));
    }

    [Fact]
    public void A_row_written_and_parsed_back_is_equal()
    {
        var row = new TableStageProduct { Id = 30100001, StrId = "tea", Type = 1 };
        // The negative number checks ten-byte varints inside a packed list.
        row.Satisfaction.Add(new[] { 1, 2, -3 });
        row.Resource.Add("tea_a");
        // An empty text in a list is an element and must survive, unlike an empty single text,
        // which is not written.
        row.OrderIcon.Add("");
        var back = TableStageProduct.Parser.ParseFrom(row.ToByteArray());
        Assert.Equal(row, back);
        Assert.Equal(row.GetHashCode(), back.GetHashCode());
    }

    /// <summary>
    /// The setter must check before it assigns, or the old text would be lost.
    /// </summary>
    [Fact]
    public void A_null_text_is_refused_and_the_old_text_kept()
    {
        var row = new TableUIPath { Name = "old" };
        var e = Assert.Throws<ArgumentNullException>(() => row.Name = null!);
        Assert.Equal("value", e.ParamName);
        Assert.Equal("old", row.Name);
    }

    [Fact]
    public void Clone_and_merge_copy_values_not_lists()
    {
        var row = new TableUIPath { Id = 2, Name = "n" };
        row.MoneyType.Add(1);
        var copy = row.Clone();
        // Changing the copy's list must not reach the row it came from.
        copy.MoneyType.Add(2);
        Assert.Equal(new[] { 1 }, row.MoneyType);

        var target = new TableUIPath { Id = 9, Name = "keep", ToBack = true };
        target.MoneyType.Add(7);
        // Merging from a row copies only values that differ from the default: the empty Name
        // changes nothing and ToHelp becomes 3. The next merge sets Id and Name, leaves ToBack
        // true and appends 1 to the list.
        target.MergeFrom(new TableUIPath { Name = "", ToHelp = 3 });
        target.MergeFrom(row);
        Assert.Equal(2, target.Id);
        Assert.Equal("n", target.Name);
        Assert.True(target.ToBack);
        Assert.Equal(3, target.ToHelp);
        Assert.Equal(new[] { 7, 1 }, target.MoneyType);
        // The cast picks the overload that takes a row; a bare null would fit the coded input one
        // as well. Merging null changes nothing.
        target.MergeFrom((TableUIPath?)null);
        Assert.Equal(2, target.Id);

        // On the wire an explicit default does overwrite.
        target.MergeFrom(new CodedInputStream(Hex("08 00")));
        Assert.Equal(0, target.Id);
    }

    /// <summary>
    /// Names in the text come from the schema, not from the C# property: PropStr prints as propStr,
    /// while Id keeps its capital. Fields at their default are left out.
    /// </summary>
    [Fact]
    public void ToString_is_the_json_form_with_proto_json_names()
    {
        Assert.Equal("{ \"Id\": 1, \"PartWeightS\": \"s\" }", new TableDraw { Id = 1, PartWeightS = "s" }.ToString());
        Assert.Equal("{ \"propStr\": \"x\" }", new TablePartPropBase { PropStr = "x" }.ToString());
        Assert.Equal("{ \"Id\": 3, \"MoneyType\": [ 1, 2 ], \"ToBack\": true }", Parse<TableUIPath>("08 03 22 02 01 02 28 01").ToString());
    }

    /// <summary>
    /// The constants are named in code, so a renamed accessor stops the build and a moved field
    /// number fails the test.
    /// </summary>
    [Fact]
    public void Accessor_and_field_number_names_follow_the_schema_names()
    {
        Assert.Equal(10, TableEffect.DeltaXFieldNumber);
        Assert.Equal(3, TableDraw.PartWeightSFieldNumber);
        Assert.Equal(17, TableItem.Param4FieldNumber);
        Assert.Equal(6, TablePartHone.HoneRateFieldNumber);
        Assert.Equal(2, TableStageLevel.HangupGoldFieldNumber);
        Assert.Equal(2, TableStrSensitive.StrSensitiveFieldNumber);
        Assert.Equal(5, TableNewbieGuideStep.IsShowGuidePanelFieldNumber);
        Assert.Equal(3, TableShopCommodity.CommodityTypeFieldNumber);
    }

    /// <summary>
    /// The IMessage test leaves out the Reflection helper classes of the same namespace. Sorting by
    /// name gives the cases a steady order.
    /// </summary>
    public static IEnumerable<object[]> RowTypes() =>
        typeof(TableUIPath).Assembly.GetTypes()
            .Where(t => t.Namespace == "GameTable" && t.IsClass && typeof(IMessage).IsAssignableFrom(t))
            .OrderBy(t => t.Name)
            .Select(t => new object[] { t });

    /// <summary>
    /// The seven counts below add up to 532, so a field of any other kind would show. Adding or
    /// removing a schema field means updating these numbers.
    /// </summary>
    [Fact]
    public void There_are_72_row_types_holding_532_fields_of_the_schema_kinds()
    {
        var types = RowTypes().Select(r => (Type)r[0]).ToList();
        Assert.Equal(72, types.Count);
        var fields = types.SelectMany(t => Descriptor(t).Fields.InFieldNumberOrder()).ToList();
        Assert.Equal(532, fields.Count);
        int Count(FieldType type, bool repeated) => fields.Count(f => f.FieldType == type && f.IsRepeated == repeated);
        Assert.Equal(301, Count(FieldType.Int32, false));
        Assert.Equal(183, Count(FieldType.String, false));
        Assert.Equal(34, Count(FieldType.Float, false));
        Assert.Equal(6, Count(FieldType.Bool, false));
        Assert.Equal(3, Count(FieldType.Int32, true));
        Assert.Equal(1, Count(FieldType.Float, true));
        Assert.Equal(4, Count(FieldType.String, true));
    }

    /// <summary>
    /// Runs once per type from RowTypes. Types are known only at run time here, so static members
    /// are read by reflection, with null as the instance.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowTypes))]
    public void Each_row_type_has_its_descriptor_parser_and_field_constants(Type type)
    {
        var descriptor = Descriptor(type);
        Assert.Equal(type.Name, descriptor.Name);
        Assert.Equal(type.Name + ".proto", descriptor.File.Name);
        Assert.Equal("GameTable", descriptor.File.Package);
        Assert.Equal("proto3", descriptor.File.ToProto().Syntax);
        Assert.Equal("GameTable", descriptor.File.ToProto().Options.CsharpNamespace);
        Assert.Same(descriptor, ((IMessage)Activator.CreateInstance(type)!).Descriptor);
        var reflection = type.Assembly.GetType("GameTable." + type.Name + "Reflection")!;
        Assert.Same(descriptor.File, reflection.GetProperty("Descriptor")!.GetValue(null));

        var fields = descriptor.Fields.InFieldNumberOrder();
        // Field numbers must run from 1 without a gap, and the first field must be a single int32.
        Assert.Equal(Enumerable.Range(1, fields.Count), fields.Select(f => f.FieldNumber));
        Assert.Equal(FieldType.Int32, fields[0].FieldType);
        Assert.False(fields[0].IsRepeated);
        foreach (var f in fields)
        {
            // GetRawConstantValue works only on a const, so a static readonly field would fail
            // here.
            var constant = type.GetField(f.PropertyName + "FieldNumber")!;
            Assert.Equal(f.FieldNumber, constant.GetRawConstantValue());
            Assert.NotNull(type.GetProperty(f.PropertyName));
        }

        // Parsing nothing must equal a newly made row, which prints as an empty JSON object.
        var parser = (MessageParser)type.GetProperty("Parser")!.GetValue(null)!;
        var empty = parser.ParseFrom(Array.Empty<byte>());
        Assert.Equal(Activator.CreateInstance(type), empty);
        Assert.Equal("{ }", empty.ToString());
    }

    private static MessageDescriptor Descriptor(Type t) => (MessageDescriptor)t.GetProperty("Descriptor")!.GetValue(null)!;
}
