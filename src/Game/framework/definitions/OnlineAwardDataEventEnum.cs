/*
 * Defines the event key that signals a change of online-award data.
 */
namespace GameEvent.DataEvent;

public enum OnlineAwardDataEventEnum
{
    DATA_CHANGE = 0,
}
