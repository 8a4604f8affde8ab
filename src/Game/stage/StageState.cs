using GameStruct.Order;
using GameStruct.TimeMachine;

/// <summary>What the restaurant stage keeps of one run, in the game context.</summary>
internal sealed class StageState
{
    internal static StageState Current => GameContext.Current.Layer<StageState>();

    internal OrderManager? OrderManager;
    internal StageManager? StageManager;
    internal TimeMachineCenter? TimeMachineCenter;
    internal OrderCenter? OrderCenter;
    internal Dictionary<string, int>? StageProductStrNameDict;
    internal double[][]? GuestEatInStartDatas;
    internal double[][]? GuestCheckOutDatas;
    internal Engine.GameObject? ProductTemplate;
    internal Engine.GameObject? OrderSequenceNumPanelTemplate;
    internal int ProductIndexMask;
    internal int ProductIndexCharCount;
    internal int NextOrderFlagNum;
    internal readonly StageServices.Seams StageServices = new();
    /// <summary>The cut pictures of a patience heart, by its full picture: shared by every heart of every guest, and gone with the picture.</summary>
    internal readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Sprite, Engine.Sprite?[]> HeartCuts = new();
    private readonly Dictionary<int, string> m_NumberTexts = new();

    /// <summary>A number as the stage's panels write it, made once per value in a run.</summary>
    internal string NumberText(int value)
    {
        if (!m_NumberTexts.TryGetValue(value, out var text))
            m_NumberTexts[value] = text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
