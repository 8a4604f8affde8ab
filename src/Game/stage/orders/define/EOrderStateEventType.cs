/*
 * Separates two kinds of order state event, E_Non being the default.
 */
namespace GameDefine
{
    public enum EOrderStateEventType
    {
        E_Non = 0,
        E_Common = 1,
    }
}
