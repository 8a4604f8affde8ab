namespace GameTools;

public enum TimeStringStyle
{
    HourMinuteSecond = 0,
    HourMinute = 1,
    MinuteSecond = 2,
}

/// <summary>Display formats of second counts and conversions between local date-times and second stamps.</summary>
public static class TimeTool
{
    private static readonly DateTime LocalEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>Minutes (not limited to two digits) and seconds: 65 gives 01:05, 3600 gives 60:00.</summary>
    public static string SecondToString(int totalSecond)
    {
        var texts = s_MinuteSecondTexts;
        if ((uint)totalSecond >= (uint)texts.Length) return MinuteSecondText(totalSecond);
        if (texts[totalSecond] is { } made) return made;
        // A count shown for the first time is most often a countdown's start: the texts of the counts
        // below it are made with it, down to the first made before.
        for (var i = totalSecond; i >= 0 && texts[i] == null; i--) texts[i] = MinuteSecondText(i);
        return texts[totalSecond]!;
    }

    // The texts of the counts under 100 minutes, made once and kept: a countdown shown every second
    // builds no text as it runs.
    private static readonly string?[] s_MinuteSecondTexts = new string?[100 * 60];

    // Formatted in place, as one string; a negative count keeps the joined form it always had.
    private static string MinuteSecondText(int totalSecond)
    {
        var minutes = totalSecond / 60;
        var seconds = totalSecond % 60;
        if (totalSecond < 0) return "0" + minutes + ":" + (seconds < 10 ? "0" : "") + seconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");
    }

    public static string SecondToStringExpend(int totalSecond, TimeStringStyle style)
    {
        var inHour = totalSecond % 3600;
        var hours = (totalSecond <= 35999 ? "0" : "") + totalSecond / 3600;
        var minutes = (inHour < 600 ? "0" : "") + inHour / 60;
        var secondValue = totalSecond % 60;
        var seconds = (secondValue <= 9 ? "0" : "") + secondValue;
        return style switch
        {
            TimeStringStyle.HourMinuteSecond => hours + ":" + minutes + ":" + seconds,
            TimeStringStyle.HourMinute => hours + ":" + minutes,
            TimeStringStyle.MinuteSecond => SecondToString(totalSecond),
            _ => "",
        };
    }

    /// <summary>Today's local date as yyyyMMdd.</summary>
    public static int GetCurrentDateInt()
    {
        // Asked every second by the daily refreshes: counted, not formatted and parsed back.
        var now = Engine.SystemTime.Now;
        return now.Year * 10000 + now.Month * 100 + now.Day;
    }

    public static DateTime TimeStampToDate(double second) => LocalEpoch.AddSeconds(second);

    public static int DateToTimeStamp(DateTime dateTime) => unchecked((int)(long)(dateTime - LocalEpoch).TotalSeconds);
}
