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
    internal int LastPathSearch;
    internal readonly StageServices.Seams StageServices = new();
    /// <summary>The cut pictures of a patience heart, by its full picture: shared by every heart of every guest, and gone with the picture.</summary>
    internal readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Sprite, Engine.Sprite?[]> HeartCuts = new();
}
