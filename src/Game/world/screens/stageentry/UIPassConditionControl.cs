using Engine;

/// <summary>The stage popup's condition rows: the stage's types in order, the rows beyond them empty.</summary>
public class UIPassConditionControl : Behaviour
{
    public List<UIPassConditionObj> m_PassConditionList = new();

    [NotCopied] public readonly List<int> TypeList = new();
    [NotCopied] public readonly Dictionary<int, int> TypeDic = new();

    public void ReadStorageType(int id)
    {
        StageConditionTypes.Read(id, TypeList, TypeDic);
        for (var a = 0; a < m_PassConditionList.Count; a++)
        {
            if (a < TypeList.Count) m_PassConditionList[a].PassconditionID(TypeList[a], TypeDic[TypeList[a]]);
            else m_PassConditionList[a].PassconditionID(-1, -1);
        }
        TypeList.Clear();
        TypeDic.Clear();
    }
}
