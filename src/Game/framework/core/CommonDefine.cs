/*
 * Compile-time constants in which 0 marks an invalid id, but -1 an invalid index, since 0 is a
 * usable position.
 */
namespace GameDefine;

public static class CommonDefine
{
    public const int INVALID_ID = 0;
    public const long INVALID_GUID = 0;
    public const int INVALID_INDEX = -1;
    public const int INVALID_TID = 0;
    public const int HERO_GUID_BASE = 10000000;
    public const int ITEM_GUID_BASE = 10000000;
    public const float EVERY_SETP_TIME = 0.033f;
}
