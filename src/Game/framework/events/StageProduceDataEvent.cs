/*
 * Declares an event type without fields, so an instance carries no data.
 */
namespace GameEvent.DataEvent;

public class StageProduceDataEvent
{
}
