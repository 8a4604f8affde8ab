/*
 * Keeps the restaurant stage's managers, tables and counters per game context; the nullable fields
 * stay null until set, while the StageServices seams exist from the start and cannot be swapped
 * for another object.
 */
using GameStruct.Order;
using GameStruct.TimeMachine;

// The restaurant stage's part of the game context.
public sealed partial class GameContext
{
    internal OrderManager? OrderManager;
    internal StageManager? StageManager;
    internal TimeMachineCenter? TimeMachineCenter;
    internal OrderCenter? OrderCenter;
    internal Dictionary<string, int>? StageProductStrNameDict;
    internal double[][]? GuestEatInStartDatas;
    internal double[][]? GuestCheckOutDatas;
    internal Engine.GameObject? ProductTemplate;
    internal int ProductIndexMask;
    internal int ProductIndexCharCount;
    internal int NextOrderFlagNum;
    internal readonly StageServices.Seams StageServices = new();
}
