/*
 * Encodes a parsed schema by hand in the protobuf wire format, without needing the protobuf
 * library. Write works from the inside out: a nested message is finished in its own Buffer, and
 * its bytes are then added to the enclosing one, because a length has to stand before the content.
 * The literal numbers passed to Buffer are field numbers of the descriptor messages, so changing
 * one changes what a reader sees.
 */
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace TableGen
{
    /// <summary>
    /// Writes the standard serialized FileDescriptorProto of a table schema, the form the
    /// protobuf runtime builds its file descriptor from. Only the parts a table schema has are
    /// written: name, package, the one message with its fields, the C# namespace option and the
    /// syntax mark.
    /// </summary>
    public static class DescriptorWriter
    {
        private const int LabelOptional = 1;
        private const int LabelRepeated = 3;

        public static byte[] Write(ProtoMessage message)
        {
            var file = new Buffer();
            file.String(1, message.FileName);
            file.String(2, message.Package);

            var msg = new Buffer();
            msg.String(1, message.Name);
            foreach (var f in message.Fields)
            {
                var field = new Buffer();
                field.String(1, f.Name);
                field.Varint(3, (ulong)f.Number);
                field.Varint(4, f.IsRepeated ? LabelRepeated : LabelOptional);
                field.Varint(5, (ulong)TypeCode(f.Kind));
                // Field 2 is repeated in the message descriptor, so adding it once per table field
                // builds the list in schema order.
                msg.Bytes(2, field.ToArray());
            }
            file.Bytes(4, msg.ToArray());

            var options = new Buffer();
            options.String(37, message.CsharpNamespace);
            file.Bytes(8, options.ToArray());
            file.String(12, "proto3");
            return file.ToArray();
        }

        // FieldDescriptorProto.Type numbers.
        private static int TypeCode(FieldKind kind)
        {
            switch (kind)
            {
                case FieldKind.Float: return 2;
                case FieldKind.Int32: return 5;
                case FieldKind.Bool: return 8;
                default: return 9;
            }
        }

        /// <summary>The varint bytes of a field's tag.</summary>
        public static byte[] TagBytes(int number, int wireType)
        {
            // The field number is shifted past the three wire type bits: number 16 with wire type
            // 2 gives 130, which is written as 0x82 0x01.
            var b = new Buffer();
            b.RawVarint((ulong)((number << 3) | wireType));
            return b.ToArray();
        }

        private sealed class Buffer
        {
            private readonly MemoryStream _out = new MemoryStream();

            public void RawVarint(ulong v)
            {
                // Seven bits go out per byte, lowest first, and the high bit says that more
                // follow: 300 becomes 0xAC 0x02. Zero skips the loop and still writes one byte.
                while (v >= 0x80)
                {
                    _out.WriteByte((byte)(v | 0x80));
                    v >>= 7;
                }
                _out.WriteByte((byte)v);
            }

            public void Varint(int number, ulong value)
            {
                // Varint is wire type 0, so the shifted number is already the whole tag.
                RawVarint((ulong)(number << 3));
                RawVarint(value);
            }

            public void Varint(int number, int value) => Varint(number, (ulong)value);

            public void Bytes(int number, byte[] bytes)
            {
                // Wire type 2 covers strings and nested messages alike. The length counts bytes,
                // so text must be encoded before it is measured.
                RawVarint((ulong)((number << 3) | 2));
                RawVarint((ulong)bytes.Length);
                _out.Write(bytes, 0, bytes.Length);
            }

            public void String(int number, string text) => Bytes(number, Encoding.UTF8.GetBytes(text));

            public byte[] ToArray() => _out.ToArray();
        }
    }
}
