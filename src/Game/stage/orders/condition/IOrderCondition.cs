namespace GameStruct.OrderCondition;

using GameDefine;
using GameStruct.Order;

/// <summary>Something that happened in a stage, or that an order waits for: a type and its codes.</summary>
public interface IOrderCondition
{
    void SetConditionCode(ReadOnlySpan<double> codes);

    void ResetConditionCode(int codeIndex, double newData);

    bool HandleAchieveCode(double code);

    List<double> GetConditionData();

    EOrderConditionType GetConditionType();

    void SetConditionType(EOrderConditionType type);

    void SetOwner(BaseOrder? order);

    void SetIsAchieve(bool isAchieve);

    bool GetIsAchieve();

    bool ActiveCondition();

    /// <summary>Appends the codes not achieved yet, in order.</summary>
    void GetOpenCodes(List<double> into);

    void Release();
}
