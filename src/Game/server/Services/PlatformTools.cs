/// <summary>
/// Device facts that nothing reads. None is collected: no device id, no network address.
/// </summary>
public static class PlatformTools
{
    public static string uid => "";
    public static string appId => "";
    public static string token => "";
    public static string udid => "";
    public static string mac => "";
    public static string ipAddress => "";
}
