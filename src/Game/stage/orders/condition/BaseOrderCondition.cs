/*
 * Tracks which of a condition's codes have been achieved and when the condition as a whole is. The
 * codes and their states are two parallel lists, and a counter holds how many states are 1, so the
 * three must change together. SetConditionCode fills them, HandleAchieveCode ticks codes off until
 * the counter reaches the list's length, and CleanUp empties them for the next use from the pool.
 */
namespace GameStruct.OrderCondition;

using GameDefine;
using GameStruct.Order;

/// <summary>
/// A pooled condition: its non-zero codes, each open (0) or achieved (1), and whether the whole
/// condition is achieved.
/// </summary>
public abstract class BaseOrderCondition<T> : ReferenceObject<T>, IOrderCondition where T : BaseOrderCondition<T>, new()
{
    protected EOrderConditionType m_OrderConditionType;
    protected bool m_IsAchieve;
    public BaseOrder? Owner;
    protected readonly List<double> m_OrderConditionCodeList = new();
    protected readonly List<int> m_OrderConditionCodeState = new();
    protected int m_ConditionCodeAchieveCount;

    /// <summary>Has this many conditions wait in the pool, each with room for this many codes.</summary>
    public static void ReserveWithCodes(int waiting, int codes) => ReserveReadied(waiting, condition =>
    {
        condition.m_OrderConditionCodeList.EnsureCapacity(codes);
        condition.m_OrderConditionCodeState.EnsureCapacity(codes);
    });

    public override void CleanUp()
    {
        Owner = null;
        m_OrderConditionType = EOrderConditionType.E_Non;
        m_IsAchieve = false;
        m_OrderConditionCodeList.Clear();
        m_OrderConditionCodeState.Clear();
        m_ConditionCodeAchieveCount = 0;
    }

    /// <summary>
    /// Zeros are dropped, so [5, 0, 8] is held as [5, 8] and later indexes refer to the shortened
    /// list. The achieved flag is left untouched; only CleanUp and SetIsAchieve change it here.
    /// </summary>
    public virtual void SetConditionCode(ReadOnlySpan<double> codes)
    {
        m_OrderConditionCodeList.Clear();
        m_OrderConditionCodeState.Clear();
        m_ConditionCodeAchieveCount = 0;
        foreach (var code in codes)
        {
            if (code == 0) continue;
            m_OrderConditionCodeList.Add(code);
            m_OrderConditionCodeState.Add(0);
        }
    }

    /// <summary>
    /// Pads with open zeros up to the index: [5] with index 2 and value 8 becomes [5, 0, 8]. The
    /// padding zero is achieved by the next HandleAchieveCode, whatever its code. A replaced code
    /// keeps its state, so one already achieved stays so.
    /// </summary>
    public virtual void ResetConditionCode(int codeIndex, double newData)
    {
        while (m_OrderConditionCodeList.Count < codeIndex + 1)
        {
            m_OrderConditionCodeList.Add(0);
            m_OrderConditionCodeState.Add(0);
        }
        m_OrderConditionCodeList[codeIndex] = newData;
    }

    /// <summary>
    /// Achieves every open zero code and at most one open code equal to <paramref name="code"/>:
    /// a product wanted twice must be offered twice.
    /// </summary>
    public virtual bool HandleAchieveCode(double code)
    {
        var matched = false;
        for (var i = 0; i < m_OrderConditionCodeList.Count; i++)
        {
            if (m_OrderConditionCodeState[i] != 0) continue;
            var own = m_OrderConditionCodeList[i];
            if (own == 0)
            {
                Achieve(i);
            }
            else if (!matched && own == code)
            {
                // The state is set before the owner is told, but the whole condition's flag is set
                // only after the loop, so GetIsAchieve may still be false inside the owner's
                // callback.
                Achieve(i);
                Owner?.OnConditionCodeAchieve(code);
                matched = true;
            }
        }
        // With codes [7, 7], the first call with 7 brings the count to 1 and the second to 2,
        // which completes the condition. An empty list completes on any call, although the result
        // is still false, as it reports only a match.
        if (m_ConditionCodeAchieveCount >= m_OrderConditionCodeList.Count) SetIsAchieve(true);
        return matched;
    }

    private void Achieve(int index)
    {
        m_OrderConditionCodeState[index] = 1;
        m_ConditionCodeAchieveCount++;
    }

    public virtual List<double> GetConditionData() => m_OrderConditionCodeList;

    public virtual EOrderConditionType GetConditionType() => m_OrderConditionType;

    public virtual void SetConditionType(EOrderConditionType type) => m_OrderConditionType = type;

    public virtual void SetOwner(BaseOrder? order) => Owner = order;

    public virtual void SetIsAchieve(bool isAchieve) => m_IsAchieve = isAchieve;

    public virtual bool GetIsAchieve() => m_IsAchieve;

    public virtual bool ActiveCondition() => true;

    /// <summary>
    /// Appends without clearing the target, and includes padding zeros that are still open.
    /// </summary>
    public void GetOpenCodes(List<double> into)
    {
        for (var i = 0; i < m_OrderConditionCodeList.Count; i++)
            if (m_OrderConditionCodeState[i] == 0) into.Add(m_OrderConditionCodeList[i]);
    }
}
