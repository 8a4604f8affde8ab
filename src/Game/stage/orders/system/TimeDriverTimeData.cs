/*
 * Pairs two floats that TimeDriverOrderSystem exposes; assigning the struct copies both.
 */
namespace GameStruct.OrderSystem;

public struct TimeDriverTimeData
{
    public float CurTimeCount;
    public float MaxTime;
}
