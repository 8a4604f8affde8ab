namespace GameTools;

/// <summary>
/// A label and a count of minutes and seconds, as one text: "Time limit " and 65 give "Time limit 01:05".
/// The texts of the counts under 100 minutes are made once and kept; the first count shown makes those
/// below it as well, down to the first made before, so a countdown shown every second builds no text
/// as it runs.
/// </summary>
public sealed class PrefixedSecondTexts(string prefix)
{
    private const int Kept = 100 * 60;
    private string?[]? _texts;

    public string Get(int totalSecond)
    {
        if ((uint)totalSecond >= Kept) return prefix + TimeTool.SecondToString(totalSecond);
        var texts = _texts ??= new string?[Kept];
        if (texts[totalSecond] is { } made) return made;
        for (var i = totalSecond; i >= 0 && texts[i] == null; i--) texts[i] = prefix + TimeTool.SecondToString(i);
        return texts[totalSecond]!;
    }
}
