namespace GameData.Data.BubbleData;

using Engine;

/// <summary>One item of a reward bubble: what it is, how many, and the icon on screen that flies in.</summary>
public class BubbleData
{
    public int ItemId { get; set; }

    public int ItemCount { get; set; } = 1;

    public GameObject? IconObject { get; set; }
}
