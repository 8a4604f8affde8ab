using System.Buffers;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// The JSON form of saved records. A record is an object of its public read-write properties in
/// declaration order, then its public writable fields in declaration order, each under its exact
/// name; members absent from a text keep what the record's constructor gave them; enums are
/// their integer values, and a value the enum does not define reads as the enum's default.
/// Texts are only ever read into the record type the caller names, never a type named in the text.
/// </summary>
public static class RecordJson
{
    public const string CorruptSuffix = ".corrupt";

    // Made when first asked, unless the program installs its type information before that.
    private static JsonSerializerOptions? s_options;

    /// <summary>The options every record is read and written with.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            var options = Volatile.Read(ref s_options);
            return options ?? Interlocked.CompareExchange(ref s_options, CreateOptions(null), null) ?? s_options!;
        }
    }

    /// <summary>
    /// The encoder of record texts: names in other scripts stay readable (what the encoder of all
    /// Unicode ranges writes, made only once a text needs more than ASCII and Chinese).
    /// </summary>
    internal static readonly JavaScriptEncoder AllScripts = RecordTextEncoder.Instance;

    /// <summary>
    /// Reads and writes the record types the given type information lists (a source-generated
    /// context) without building their metadata by reflection; any other type still goes through
    /// reflection. The text of every record stays the same, so this only changes how fast the first
    /// records are read. Installed once, as the program starts.
    /// </summary>
    public static void UseTypeInfo(IJsonTypeInfoResolver generated) => Volatile.Write(ref s_options, CreateOptions(generated));

    /// <summary>
    /// Options that write the record JSON: from the given type information first (with the same
    /// member rules applied to it), and by reflection for any type it does not list, or for all
    /// types when none is given.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver? generated)
    {
        var reflection = new DefaultJsonTypeInfoResolver();
        reflection.Modifiers.Add(KeepReadWriteMembersInDeclarationOrder);
        var resolver = generated == null
            ? (IJsonTypeInfoResolver)reflection
            : JsonTypeInfoResolver.Combine(generated.WithAddedModifier(KeepReadWriteMembersInDeclarationOrder), reflection);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            // A null where the record's type says there is always a value (a list, a dictionary)
            // makes the text unfit for the record instead of handing the game a null.
            RespectNullableAnnotations = true,
            // Saves are never embedded in a page, so names in other scripts may stay readable.
            Encoder = AllScripts,
        };
        options.Converters.Add(new DefinedEnumConverterFactory());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The key text of an id in a saved dictionary: its decimal digits, with "-" before a negative id.</summary>
    public static string IdKey(long id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Reads a text into the record type; throws <see cref="JsonException"/> when the text does not fit it.</summary>
    public static T Deserialize<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("the text holds null");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>Writes the record's JSON text under the key.</summary>
    public static void Save<T>(string key, T record)
    {
        var writer = StartText();
        JsonSerializer.Serialize(writer, record, (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T)));
        Store(key, writer);
    }

    /// <summary>
    /// Saves a dictionary keyed by text with the very bytes <see cref="Save{T}"/> writes for it, but
    /// each value is written by a call of its own: the serializer makes a stack of its places for
    /// every call that goes deeper than one object, and a record of records saved on every served
    /// dish would make one each time.
    /// </summary>
    public static void SaveEntries<TValue>(string key, Dictionary<string, TValue> record)
    {
        var writer = StartText();
        var valueInfo = (JsonTypeInfo<TValue>)Options.GetTypeInfo(typeof(TValue));
        writer.WriteStartObject();
        foreach (var (name, value) in record)
        {
            writer.WritePropertyName(name);
            JsonSerializer.Serialize(writer, value, valueInfo);
        }
        writer.WriteEndObject();
        Store(key, writer);
    }

    /// <summary>
    /// Writes under the key the text the given hand writes into the writer <see cref="Save{T}"/> uses,
    /// with its options: for a record written often whose text the hand keeps exactly as the
    /// serializer's, without the stack of places the serializer makes for a record with a list.
    /// </summary>
    public static void SaveWritten<TState>(string key, TState state, Action<Utf8JsonWriter, TState> write)
    {
        var writer = StartText();
        write(writer, state);
        Store(key, writer);
    }

    // The text is written as UTF-8 into a buffer this thread keeps and goes to the store as those
    // bytes: a save makes no string. The bytes are the ones Serialize would decode.
    private static Utf8JsonWriter StartText()
    {
        var text = t_text ??= new ArrayBufferWriter<byte>(4096);
        text.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(text, WriterOptions(Options));
        writer.Reset(text);
        return writer;
    }

    private static void Store(string key, Utf8JsonWriter writer)
    {
        writer.Flush();
        PlayerPrefs.SetString(key, t_text!.WrittenSpan);
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_text;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    private static JsonWriterOptions WriterOptions(JsonSerializerOptions options) => new()
    {
        Encoder = options.Encoder,
        Indented = options.WriteIndented,
        IndentCharacter = options.IndentCharacter,
        IndentSize = options.IndentSize,
        NewLine = options.NewLine,
        MaxDepth = options.MaxDepth == 0 ? 64 : options.MaxDepth,
        SkipValidation = true,
    };

    /// <summary>
    /// The record stored under the key, or null when the key is absent or holds empty text.
    /// A text that is not readable JSON or does not fit the record is logged and kept under
    /// the key followed by ".corrupt", and null is returned so that the caller starts the
    /// record from its defaults; the original text stays until the record is written again.
    /// </summary>
    public static T? Load<T>(string key) where T : class
    {
        var text = PlayerPrefs.GetString(key);
        if (text.Length == 0) return null;
        try
        {
            return Deserialize<T>(text);
        }
        catch (JsonException e)
        {
            PlayerPrefs.SetString(key + CorruptSuffix, text);
            Log.Error($"Saved record '{key}' is unreadable as {typeof(T).Name} ({e.Message}); its text is kept under '{key}{CorruptSuffix}' and the record starts from its defaults");
            return null;
        }
    }

    // Properties before fields, a base type's members before its derived type's, and each type's in
    // the order they are declared in. Plain loops: the queries this took were compiled at run time on
    // the first records read, for every start.
    private static void KeepReadWriteMembersInDeclarationOrder(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        var properties = typeInfo.Properties;
        var kept = new JsonPropertyInfo[properties.Count];
        var order = new long[properties.Count];
        int count = 0;
        foreach (var p in properties)
        {
            // Listeners are behaviour, never saved state, whatever their visibility.
            if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
            var provider = p.AttributeProvider;
            bool keep = provider switch
            {
                PropertyInfo pi => pi.GetMethod?.IsPublic == true && pi.SetMethod?.IsPublic == true,
                FieldInfo fi => !fi.IsInitOnly,
                _ => true,
            };
            if (!keep) continue;
            long key = provider is MemberInfo m
                ? ((provider is FieldInfo ? 1L : 0L) << 40) | ((long)Depth(m.DeclaringType) << 32) | (uint)m.MetadataToken
                : 0;
            // Kept in order as they come: members of equal keys stay as the resolver listed them.
            int at = count;
            while (at > 0 && order[at - 1] > key)
            {
                kept[at] = kept[at - 1];
                order[at] = order[at - 1];
                at--;
            }
            kept[at] = p;
            order[at] = key;
            count++;
        }
        properties.Clear();
        for (int i = 0; i < count; i++) properties.Add(kept[i]);
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    private sealed class DefinedEnumConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
            => (JsonConverter)Activator.CreateInstance(typeof(DefinedEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    private sealed class DefinedEnumConverter<TEnum> : JsonConverter<TEnum> where TEnum : struct, Enum
    {
        public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var raw))
                throw new JsonException($"{typeof(TEnum).Name} expects an integer");
            var value = (TEnum)Enum.ToObject(typeof(TEnum), raw);
            return Enum.IsDefined(value) ? value : default;
        }

        public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
            => writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
