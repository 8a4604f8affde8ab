/*
 * Turns the text of a table schema into a ProtoMessage, or stops at the first problem with a
 * ProtoSchemaException that carries a line number. Parse handles the statements at file level and
 * hands the body of the message to ParseMessage; both pull tokens from one shared Tokenizer, whose
 * position only moves forward. ProtoField and ProtoMessage merely hold what they are given, so the
 * rules on names, numbers and the key field hold only for schemas that came through ProtoParser.
 */
using System;
using System.Collections.Generic;
using System.Text;

namespace TableGen
{
    /// <summary>The scalar kinds that table schemas may use.</summary>
    public enum FieldKind { Int32, Float, Bool, String }

    public sealed class ProtoField
    {
        public ProtoField(string name, int number, FieldKind kind, bool isRepeated, int line)
        {
            Name = name;
            Number = number;
            Kind = kind;
            IsRepeated = isRepeated;
            Line = line;
            PropertyName = ToPropertyName(name);
        }

        public string Name { get; }
        public int Number { get; }
        public FieldKind Kind { get; }
        public bool IsRepeated { get; }
        public int Line { get; }

        /// <summary>The accessor name: first letter upper-cased, each underscore dropped and the letter after it upper-cased.</summary>
        public string PropertyName { get; }

        /// <summary>
        /// Starts with the upper-case flag set, so item_id becomes ItemId and leading or doubled
        /// underscores vanish. Different names can meet in one result, as item_id and itemId do,
        /// which is why ParseMessage checks accessor names apart from field names.
        /// </summary>
        public static string ToPropertyName(string name)
        {
            var sb = new StringBuilder(name.Length);
            bool upper = true;
            foreach (char c in name)
            {
                if (c == '_')
                {
                    upper = true;
                    continue;
                }
                sb.Append(upper ? char.ToUpperInvariant(c) : c);
                upper = false;
            }
            return sb.ToString();
        }
    }

    /// <summary>One table schema: a proto3 file with exactly one message.</summary>
    public sealed class ProtoMessage
    {
        public ProtoMessage(string fileName, string package, string csharpNamespace, string name, IReadOnlyList<ProtoField> fields)
        {
            FileName = fileName;
            Package = package;
            CsharpNamespace = csharpNamespace;
            Name = name;
            Fields = fields;
        }

        public string FileName { get; }
        public string Package { get; }
        public string CsharpNamespace { get; }
        public string Name { get; }
        /// <summary>
        /// In a parsed schema the field at index i has number i + 1 and index 0 is the singular
        /// int32 key. Code that looks fields up by number depends on this order.
        /// </summary>
        public IReadOnlyList<ProtoField> Fields { get; }
    }

    public sealed class ProtoSchemaException : Exception
    {
        /// <summary>
        /// The line counts from 1, and the generator uses it to place its diagnostic in the schema
        /// file.
        /// </summary>
        public ProtoSchemaException(int line, string message) : base(message) { Line = line; }
        public int Line { get; }
    }

    /// <summary>
    /// Reads the small subset of proto3 that table schemas use: syntax, package, the C# namespace
    /// option and one message of singular or repeated int32, float, bool and string fields numbered
    /// 1 to n in order. Anything else is refused so that a schema can never mean more than the
    /// generated rows and the table builder understand.
    /// </summary>
    public static class ProtoParser
    {
        public const string RequiredPackage = "GameTable";

        /// <summary>
        /// Compared with the accessor name, not the name in the schema, so a field called clone is
        /// refused because its accessor would be Clone.
        /// </summary>
        private static readonly HashSet<string> ReservedMembers = new HashSet<string>
        {
            "Parser", "Descriptor", "Clone", "Equals", "GetHashCode", "ToString", "WriteTo", "CalculateSize", "MergeFrom", "GetType",
        };

        public static ProtoMessage Parse(string fileName, string text)
        {
            var tokens = new Tokenizer(text);
            string? syntax = null, package = null, csharpNamespace = null;
            ProtoMessage? message = null;
            // The six characters cut off are the extension, so TableItem.proto must declare the
            // message TableItem.
            string expectedName = fileName.EndsWith(".proto", StringComparison.Ordinal) ? fileName.Substring(0, fileName.Length - 6) : fileName;

            // The statements may come in any order, so whether the required ones are present can
            // only be judged once the whole text is read.
            while (!tokens.AtEnd)
            {
                var head = tokens.Next();
                switch (head.Text)
                {
                    case "syntax":
                        tokens.Expect("=");
                        syntax = tokens.ExpectString();
                        tokens.Expect(";");
                        if (syntax != "proto3") throw new ProtoSchemaException(head.Line, "table schemas must be proto3, not \"" + syntax + "\"");
                        break;
                    case "package":
                        package = tokens.ExpectIdentifier();
                        tokens.Expect(";");
                        break;
                    case "option":
                        {
                            var optionName = tokens.ExpectIdentifier();
                            tokens.Expect("=");
                            var value = tokens.ExpectString();
                            tokens.Expect(";");
                            if (optionName != "csharp_namespace") throw new ProtoSchemaException(head.Line, "unsupported option " + optionName);
                            csharpNamespace = value;
                            break;
                        }
                    case "message":
                        if (message != null) throw new ProtoSchemaException(head.Line, "a table schema declares exactly one message");
                        // Package and namespace may still be null here, when their statements come
                        // after the message.
                        message = ParseMessage(tokens, fileName, head.Line, expectedName, package, csharpNamespace);
                        break;
                    default:
                        throw new ProtoSchemaException(head.Line, "unexpected '" + head.Text + "'");
                }
            }

            if (syntax == null) throw new ProtoSchemaException(1, "missing syntax = \"proto3\";");
            if (package != RequiredPackage) throw new ProtoSchemaException(1, "package must be " + RequiredPackage);
            if (csharpNamespace != RequiredPackage) throw new ProtoSchemaException(1, "option csharp_namespace must be \"" + RequiredPackage + "\"");
            if (message == null) throw new ProtoSchemaException(1, "no message declared");
            // Built anew with the final package and namespace, because the object from
            // ParseMessage holds only what was known when the message was reached.
            return new ProtoMessage(fileName, package!, csharpNamespace!, message.Name, message.Fields);
        }

        private static ProtoMessage ParseMessage(Tokenizer tokens, string fileName, int line, string expectedName, string? package, string? ns)
        {
            var name = tokens.ExpectIdentifier();
            if (name != expectedName) throw new ProtoSchemaException(line, "message " + name + " must be named like its file (" + expectedName + ")");
            tokens.Expect("{");
            var fields = new List<ProtoField>();
            var names = new HashSet<string>();
            var properties = new HashSet<string>();
            while (true)
            {
                // Next throws at the end of the text, so a body without its closing brace ends in
                // an error and not in an endless loop.
                var t = tokens.Next();
                if (t.Text == "}") break;
                bool repeated = false;
                if (t.Text == "repeated")
                {
                    repeated = true;
                    // The type word follows the modifier, and from here on t is that word, so the
                    // errors about the type and the name carry its line.
                    t = tokens.Next();
                }
                FieldKind kind;
                switch (t.Text)
                {
                    case "int32": kind = FieldKind.Int32; break;
                    case "float": kind = FieldKind.Float; break;
                    case "bool": kind = FieldKind.Bool; break;
                    case "string": kind = FieldKind.String; break;
                    default: throw new ProtoSchemaException(t.Line, "unsupported field type '" + t.Text + "' (int32, float, bool, string only)");
                }
                if (repeated && kind == FieldKind.Bool) throw new ProtoSchemaException(t.Line, "repeated bool is not a table field kind");
                var fieldName = tokens.ExpectIdentifier();
                tokens.Expect("=");
                var numberToken = tokens.Next();
                // A minus sign is a token of its own and a number too large for int does not
                // parse, so both end in this error.
                if (!int.TryParse(numberToken.Text, out int number)) throw new ProtoSchemaException(numberToken.Line, "field number expected");
                tokens.Expect(";");
                // With two fields already read, only number 3 is accepted. This is what lets a
                // field's position in the list stand for its number, so loosening it would break
                // readers that index by number - 1.
                if (number != fields.Count + 1) throw new ProtoSchemaException(numberToken.Line, "field " + fieldName + " must have number " + (fields.Count + 1) + " (numbers run from 1 without gaps)");
                var field = new ProtoField(fieldName, number, kind, repeated, t.Line);
                if (!names.Add(fieldName)) throw new ProtoSchemaException(t.Line, "duplicate field " + fieldName);
                if (!properties.Add(field.PropertyName)) throw new ProtoSchemaException(t.Line, "field " + fieldName + " gives accessor " + field.PropertyName + " twice");
                // A C# class cannot have a member with its own name, and the reserved names would
                // collide with members that the row type has or inherits. Refusing them here gives
                // an error in the schema and not in generated code.
                if (field.PropertyName == name || ReservedMembers.Contains(field.PropertyName))
                    throw new ProtoSchemaException(t.Line, "field " + fieldName + " clashes with a member of the row type");
                fields.Add(field);
            }
            // The count is tested first, so an empty message gets this error and the index 0 is
            // never read from an empty list.
            if (fields.Count == 0 || fields[0].Kind != FieldKind.Int32 || fields[0].IsRepeated)
                throw new ProtoSchemaException(line, "field 1 must be the singular int32 key");
            // Empty text stands in for a package or namespace not read yet; Parse replaces both
            // before the schema reaches a caller.
            return new ProtoMessage(fileName, package ?? "", ns ?? "", name, fields);
        }

        /// <summary>
        /// IsString keeps a quoted text apart from a word or symbol with the same characters, since
        /// the quotes themselves are not part of Text.
        /// </summary>
        private struct Token
        {
            public Token(string text, int line, bool isString) { Text = text; Line = line; IsString = isString; }
            public string Text;
            public int Line;
            public bool IsString;
        }

        private sealed class Tokenizer
        {
            private readonly string _text;
            private int _pos;
            /// <summary>
            /// Only SkipSpace advances the line. That is enough because no token can contain a line
            /// break: a quoted string that meets one is refused.
            /// </summary>
            private int _line = 1;
            private Token? _peeked;

            public Tokenizer(string text) { _text = text; }

            public bool AtEnd
            {
                get
                {
                    if (_peeked != null) return false;
                    // Skipping first makes a text that ends in blanks or comments count as
                    // finished. Moving the position here loses nothing, as Next would skip the
                    // same characters.
                    SkipSpace();
                    return _pos >= _text.Length;
                }
            }

            public Token Next()
            {
                if (_peeked != null)
                {
                    var p = _peeked.Value;
                    _peeked = null;
                    return p;
                }
                SkipSpace();
                if (_pos >= _text.Length) throw new ProtoSchemaException(_line, "unexpected end of file");
                char c = _text[_pos];
                if (c == '"')
                {
                    // The text starts after the opening quote. A backslash has no special meaning,
                    // so a string runs to the next quote on the same line.
                    int start = ++_pos;
                    while (_pos < _text.Length && _text[_pos] != '"' && _text[_pos] != '\n') _pos++;
                    if (_pos >= _text.Length || _text[_pos] != '"') throw new ProtoSchemaException(_line, "unterminated string");
                    var s = _text.Substring(start, _pos - start);
                    // Steps over the closing quote, which would otherwise open a new string at the
                    // next call.
                    _pos++;
                    return new Token(s, _line, true);
                }
                // Dots belong to a word, so a.b arrives as one token. ExpectIdentifier then
                // refuses it whole, and 1.5 fails as a field number.
                if (char.IsLetterOrDigit(c) || c == '_' || c == '.')
                {
                    int start = _pos;
                    while (_pos < _text.Length && (char.IsLetterOrDigit(_text[_pos]) || _text[_pos] == '_' || _text[_pos] == '.')) _pos++;
                    return new Token(_text.Substring(start, _pos - start), _line, false);
                }
                // Whatever is left becomes a token of one character, such as = or { or a stray
                // symbol, and the caller decides whether it fits.
                _pos++;
                return new Token(c.ToString(), _line, false);
            }

            public void Expect(string symbol)
            {
                var t = Next();
                // A quoted ";" has the same text as the symbol, so the kind of token is tested as
                // well.
                if (t.IsString || t.Text != symbol) throw new ProtoSchemaException(t.Line, "expected '" + symbol + "' but found '" + t.Text + "'");
            }

            public string ExpectString()
            {
                var t = Next();
                if (!t.IsString) throw new ProtoSchemaException(t.Line, "expected a quoted string");
                return t.Text;
            }

            public string ExpectIdentifier()
            {
                var t = Next();
                // The length is tested before the first character is read. A name may not begin
                // with a digit, though digits may follow.
                if (t.IsString || t.Text.Length == 0 || !(char.IsLetter(t.Text[0]) || t.Text[0] == '_'))
                    throw new ProtoSchemaException(t.Line, "expected a name but found '" + t.Text + "'");
                foreach (char ch in t.Text)
                    if (!(char.IsLetterOrDigit(ch) || ch == '_')) throw new ProtoSchemaException(t.Line, "invalid name '" + t.Text + "'");
                return t.Text;
            }

            private void SkipSpace()
            {
                // Runs until a character that is neither blank nor part of a comment, so blanks
                // and comments may follow one another in any mix. A line comment stops before its
                // line break, which the first branch then counts, and a single slash is left for
                // Next to return as a token.
                while (_pos < _text.Length)
                {
                    char c = _text[_pos];
                    if (c == '\n') { _line++; _pos++; }
                    else if (char.IsWhiteSpace(c)) _pos++;
                    else if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '/')
                    {
                        while (_pos < _text.Length && _text[_pos] != '\n') _pos++;
                    }
                    else if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '*')
                    {
                        int end = _text.IndexOf("*/", _pos + 2, StringComparison.Ordinal);
                        if (end < 0) throw new ProtoSchemaException(_line, "unterminated comment");
                        // Line breaks inside the comment are counted before the position jumps
                        // over them, or later errors would point too high.
                        for (int i = _pos; i < end; i++) if (_text[i] == '\n') _line++;
                        _pos = end + 2;
                    }
                    else break;
                }
            }
        }
    }
}
