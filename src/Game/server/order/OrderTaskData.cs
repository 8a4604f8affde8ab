/*
 * Holds one board order in memory, while ServerOrderTask saves just its number, state and two
 * dates; food, rewards, rarity, length and condition are not in the saved slot.
 */
namespace GameData.Data;

/// <summary>One order of the board; the dates stay at their default value until the order is accepted.</summary>
public class OrderTaskData
{
    public int OrderTaskNumber;
    public OrderRarity OrderRarity;
    public Dictionary<int, int> FoodDic;
    public OrderTaskState OrderTaskState;
    public DateTime DateTimeStart;
    public DateTime DateTimeEnd;
    public int OrderTimeLength;
    public Dictionary<int, int> RewardDic;
    public int OpenCondition;

    /// <summary>
    /// Keeps the caller's dictionaries without copying them; the state starts as Acceptable because
    /// that is the enum's 0.
    /// </summary>
    public OrderTaskData(int orderTaskNumber, OrderRarity orderRarity, Dictionary<int, int> foodDic,
        Dictionary<int, int> rewardDic, int orderTimeLength, int openCondition)
    {
        OrderTaskNumber = orderTaskNumber;
        OrderRarity = orderRarity;
        FoodDic = foodDic;
        RewardDic = rewardDic;
        OrderTimeLength = orderTimeLength;
        OpenCondition = openCondition;
    }

    /// <summary>
    /// Empties both dictionaries in place, so whoever shares them sees them emptied too; the number
    /// and dates keep their old values.
    /// </summary>
    public void ClearData()
    {
        FoodDic.Clear();
        RewardDic.Clear();
        OrderTaskState = OrderTaskState.Acceptable;
    }
}
