/*
 * Tells how far an order has come; Acceptable is 0, so a new order starts there.
 */
namespace GameData.Data;

public enum OrderTaskState
{
    Acceptable = 0,
    Accepted = 1,
    Available = 2,
}
