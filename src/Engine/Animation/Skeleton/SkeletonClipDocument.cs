/*
 * Turns the JSON text of a skeleton clip into an immutable-looking SkeletonClip, checking
 * everything the playback code relies on before a clip exists. Parse opens the document and hands
 * its root to Read, which checks the top-level properties and then makes one curve per channel of
 * each part, with ReadKeys and Number checking the keys. The helpers report a bad shape by
 * throwing FormatException, and Parse alone turns that into a logged error and null. The first
 * fault ends the read, so no partly filled clip is returned.
 */
using System.Text.Json;

namespace Engine.Animation;

/// <summary>
/// A skeleton clip file (JSON, in content/skeletons/):
/// <code>
/// {
///   "length": 0.8,
///   "loop": true,
///   "parts": {
///     "body":   {"y": [[0, 0], [0.4, 0.03, "smooth"], [0.8, 0]]},
///     "hand_l": {"rotation": [[0, -10], [0.4, 10], [0.8, -10]], "alpha": [[0, 1]]}
///   }
/// }
/// </code>
/// A key is [time, value] or [time, value, "linear" | "step" | "smooth"] (how it moves to the next key);
/// keys go in increasing time within 0..length. The channels are "x", "y", "rotation" (degrees),
/// "scaleX", "scaleY" and "alpha". The clip is named after its file.
/// </summary>
public static class SkeletonClipDocument
{
    /// <summary>
    /// Ordinal matching makes "scalex" an unknown channel. The enum value is also the slot that
    /// SkeletonAnimation.Pose writes in its six-float buffer, so a new channel needs an entry here
    /// and a slot there.
    /// </summary>
    private static readonly Dictionary<string, SkeletonChannel> Channels = new(StringComparer.Ordinal)
    {
        ["x"] = SkeletonChannel.X,
        ["y"] = SkeletonChannel.Y,
        ["rotation"] = SkeletonChannel.Rotation,
        ["scaleX"] = SkeletonChannel.ScaleX,
        ["scaleY"] = SkeletonChannel.ScaleY,
        ["alpha"] = SkeletonChannel.Alpha,
    };

    /// <summary>The clip the file describes; null, with one error naming the file and the place, when it is not one.</summary>
    public static SkeletonClip? Parse(string json, string name, string fileForErrors)
    {
        try
        {
            // The parser rejects a leading byte order mark, so it is trimmed first. The document
            // can be disposed on return because the clip holds only strings and numbers taken out
            // of it, no JsonElement.
            using var doc = JsonDocument.Parse(json.TrimStart('\uFEFF'), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(doc.RootElement, name);
        }
        catch (JsonException e)
        {
            Log.Error($"{fileForErrors}: not a skeleton clip: not valid JSON: {e.Message}");
        }
        catch (FormatException e)
        {
            Log.Error($"{fileForErrors}: not a skeleton clip: {e.Message}");
        }
        return null;
    }

    private static SkeletonClip Read(JsonElement root, string name)
    {
        // Enumerating another kind of value would throw InvalidOperationException, which Parse
        // does not catch; the kind checks here and below turn such input into a FormatException.
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object with \"length\" and \"parts\"");
        float length = 0;
        bool loop = false;
        var curves = new List<SkeletonCurve>();
        bool sawParts = false;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "length":
                    // Advance takes the time modulo this length, so zero must not get through. A
                    // number too large for a float reads as infinity and fails the finite test.
                    if (p.Value.ValueKind != JsonValueKind.Number || !(p.Value.GetSingle() > 0) || !float.IsFinite(p.Value.GetSingle()))
                        throw new FormatException("\"length\" must be a number of seconds above 0");
                    length = p.Value.GetSingle();
                    break;
                case "loop":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"loop\" must be true or false");
                    loop = p.Value.GetBoolean();
                    break;
                case "parts":
                    // Only noted here: keys are checked against the length, which may come after
                    // "parts" in the file.
                    sawParts = true;
                    break;
                default:
                    throw new FormatException($"unknown property '{p.Name}'");
            }
        }
        if (length <= 0) throw new FormatException("\"length\" is missing");
        if (!sawParts) throw new FormatException("\"parts\" is missing");
        var parts = root.GetProperty("parts");
        if (parts.ValueKind != JsonValueKind.Object) throw new FormatException("\"parts\" must be an object of part names");
        foreach (var part in parts.EnumerateObject())
        {
            if (part.Name.Length == 0) throw new FormatException("a part without a name");
            if (part.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"part '{part.Name}': expected an object of channels");
            foreach (var channel in part.Value.EnumerateObject())
            {
                if (!Channels.TryGetValue(channel.Name, out var ch))
                    throw new FormatException($"part '{part.Name}': unknown channel '{channel.Name}' (known: {string.Join(", ", Channels.Keys)})");
                curves.Add(new SkeletonCurve(part.Name, ch, ReadKeys(channel.Value, length, $"part '{part.Name}', channel '{channel.Name}'")));
            }
        }
        return new SkeletonClip(name, length, loop, curves);
    }

    private static List<SkeletonKey> ReadKeys(JsonElement list, float length, string where)
    {
        // An empty list is refused because SkeletonCurve.Sample reads the first key without
        // checking the count.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0) throw new FormatException($"{where}: expected a list of keys [time, value]");
        var keys = new List<SkeletonKey>();
        // Lies below the lowest allowed time, so a first key at 0 passes the order test.
        float previous = -1;
        int i = 0;
        foreach (var key in list.EnumerateArray())
        {
            var at = $"{where}, key {i++}";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is < 2 or > 3) throw new FormatException($"{at}: expected [time, value] or [time, value, \"linear\"|\"step\"|\"smooth\"]");
            float time = Number(key[0], at, "time"), value = Number(key[1], at, "value");
            if (time < 0 || time > length) throw new FormatException($"{at}: time {time} lies outside 0..{length}");
            // Equal times fail too: after 0 and 0.4, another 0.4 is refused. Sample's binary
            // search needs this order.
            if (time <= previous) throw new FormatException($"{at}: time {time} does not come after the key before it");
            previous = time;
            var interpolation = SkeletonInterpolation.Linear;
            if (key.GetArrayLength() == 3)
            {
                // Names are case-sensitive. On the last key the choice has no effect, since Sample
                // holds that key's value from its time on.
                interpolation = key[2].ValueKind == JsonValueKind.String ? key[2].GetString() switch
                {
                    "linear" => SkeletonInterpolation.Linear,
                    "step" => SkeletonInterpolation.Step,
                    "smooth" => SkeletonInterpolation.Smooth,
                    var other => throw new FormatException($"{at}: unknown interpolation '{other}'"),
                } : throw new FormatException($"{at}: the interpolation must be a name");
            }
            keys.Add(new SkeletonKey(time, value, interpolation));
        }
        return keys;
    }

    private static float Number(JsonElement e, string at, string what)
    {
        // The kind is tested first because GetSingle throws InvalidOperationException on anything
        // but a number.
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle())) throw new FormatException($"{at}: the {what} must be a number");
        return e.GetSingle();
    }
}
