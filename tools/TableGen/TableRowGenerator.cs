/*
 * Runs inside the C# compiler as an incremental source generator. Initialize sets up two outputs:
 * one turns each schema file into a row class through Generate, and the other hands the registry
 * text and the collected schema results to EmitRegistry. Generate wraps a schema error in a
 * Result, so that one bad schema becomes a diagnostic while the others still yield their source.
 * The equality of RegistryText and Result decides what the compiler may reuse between runs, so a
 * new property that affects the output must take part in it.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace TableGen
{
    /// <summary>
    /// Generates one row class per table schema (*.proto given as AdditionalFiles) and the
    /// per-table accessors of TableManager from TableRegistry.txt. Nothing generated is
    /// committed, so rows and accessors can never drift from their schemas.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class TableRowGenerator : IIncrementalGenerator
    {
        public const string RegistryFileName = "TableRegistry.txt";

        /// <summary>
        /// The format is a bare placeholder and the finished message is passed as its argument, so
        /// braces quoted from a schema are not read as format items.
        /// </summary>
        private static readonly DiagnosticDescriptor SchemaError = new DiagnosticDescriptor(
            "TBL001", "Table schema error", "{0}", "TableGen", DiagnosticSeverity.Error, isEnabledByDefault: true);

        private static readonly DiagnosticDescriptor RegistryError = new DiagnosticDescriptor(
            "TBL002", "Table registry error", "{0}", "TableGen", DiagnosticSeverity.Error, isEnabledByDefault: true);

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            // A file whose text cannot be read counts as empty, which the parser reports as a
            // missing syntax statement.
            var results = context.AdditionalTextsProvider
                .Where(t => t.Path.EndsWith(".proto", StringComparison.OrdinalIgnoreCase))
                .Select((t, ct) => Generate(t.Path, t.GetText(ct)?.ToString() ?? ""));
            context.RegisterSourceOutput(results, (spc, r) =>
            {
                if (r.Error != null)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(SchemaError, At(r.Path, r.ErrorLine), Path.GetFileName(r.Path) + ": " + r.Error));
                    return;
                }
                spc.AddSource(r.HintName, SourceText.From(r.Source, Encoding.UTF8));
            });

            var registry = context.AdditionalTextsProvider
                .Where(t => string.Equals(Path.GetFileName(t.Path), RegistryFileName, StringComparison.Ordinal))
                .Select((t, ct) => new RegistryText(t.Path, t.GetText(ct)?.ToString() ?? ""))
                .Collect();
            // Reuses the results of the first output, so a schema is not parsed a second time for
            // the registry.
            var schemas = results.Collect();
            context.RegisterSourceOutput(registry.Combine(schemas), (spc, pair) => EmitRegistry(spc, pair.Left, pair.Right));
        }

        private static void EmitRegistry(SourceProductionContext spc, ImmutableArray<RegistryText> registries, ImmutableArray<Result> schemas)
        {
            // Without a registry file no accessors are generated and nothing is reported. If there
            // are several, the first one is used.
            if (registries.Length == 0) return;
            var reg = registries[0];
            var byName = new Dictionary<string, ProtoMessage>();
            foreach (var s in schemas)
                if (s.Message != null) byName[s.Message.Name] = s.Message;

            var tables = new List<ProtoMessage>();
            var seen = new HashSet<string>();
            var lines = reg.Text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                // Trim also removes the carriage return that splitting on the line feed leaves in
                // files with Windows line ends.
                var name = lines[i].Trim();
                if (name.Length == 0 || name.StartsWith("#", StringComparison.Ordinal)) continue;
                // A bad entry ends the method, so the accessors come out for the whole registry or
                // not at all.
                if (!seen.Add(name))
                {
                    spc.ReportDiagnostic(Diagnostic.Create(RegistryError, At(reg.Path, i + 1), "table " + name + " is registered twice"));
                    return;
                }
                // The registry leaves out the prefix: the entry Item looks for the message
                // TableItem, which the parser ties to the file TableItem.proto. Only schemas that
                // parsed are in the dictionary.
                if (!byName.TryGetValue("Table" + name, out var message))
                {
                    // A schema with its own error has already been reported.
                    if (!schemas.Any(s => s.Error != null && Path.GetFileName(s.Path) == "Table" + name + ".proto"))
                        spc.ReportDiagnostic(Diagnostic.Create(RegistryError, At(reg.Path, i + 1), "table " + name + " has no schema Table" + name + ".proto"));
                    return;
                }
                // Tables reach the emitter in the order of the registry lines, not in the order of
                // the schema files.
                tables.Add(message);
            }
            spc.AddSource("TableManager.Tables.g.cs", SourceText.From(RegistryEmitter.Emit(tables), Encoding.UTF8));
        }

        private static Location At(string path, int line)
        {
            var pos = new LinePosition(Math.Max(0, line - 1), 0);
            return Location.Create(path, new TextSpan(0, 0), new LinePositionSpan(pos, pos));
        }

        private static Result Generate(string path, string text)
        {
            string fileName = Path.GetFileName(path);
            try
            {
                var message = ProtoParser.Parse(fileName, text);
                return new Result(path, message.Name + ".g.cs", RowClassEmitter.Emit(message), message, null, 0);
            }
            catch (ProtoSchemaException e)
            {
                // Only schema errors are turned into a result; another exception passes through to
                // the compiler. Message stays null here, which keeps this schema out of the
                // registry's lookup.
                return new Result(path, "", "", null, e.Message, e.Line);
            }
        }

        private sealed class RegistryText : IEquatable<RegistryText>
        {
            public RegistryText(string path, string text) { Path = path; Text = text; }
            public string Path { get; }
            public string Text { get; }
            public bool Equals(RegistryText? other) => other != null && Path == other.Path && Text == other.Text;
            public override bool Equals(object? obj) => Equals(obj as RegistryText);
            /// <summary>
            /// Equal objects have equal text, so hashing the text alone keeps the hash in step with
            /// Equals.
            /// </summary>
            public override int GetHashCode() => Text.GetHashCode();
        }

        // Equality by the generated text: the parsed message follows from it.
        private sealed class Result : IEquatable<Result>
        {
            public Result(string path, string hintName, string source, ProtoMessage? message, string? error, int errorLine)
            {
                Path = path;
                HintName = hintName;
                Source = source;
                Message = message;
                Error = error;
                ErrorLine = errorLine;
            }

            public string Path { get; }
            public string HintName { get; }
            public string Source { get; }
            public ProtoMessage? Message { get; }
            public string? Error { get; }
            public int ErrorLine { get; }

            /// <summary>
            /// The error line takes part, so an error that merely moves to another line is reported
            /// again at its new place.
            /// </summary>
            public bool Equals(Result? other) =>
                other != null && Path == other.Path && HintName == other.HintName && Source == other.Source && Error == other.Error && ErrorLine == other.ErrorLine;

            public override bool Equals(object? obj) => Equals(obj as Result);

            public override int GetHashCode() => (Path.GetHashCode() * 31) ^ Source.GetHashCode();
        }
    }
}
