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
        var minutes = totalSecond / 60;
        var seconds = totalSecond % 60;
        return (totalSecond < 600 ? "0" : "") + minutes + ":" + (seconds < 10 ? "0" : "") + seconds;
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
