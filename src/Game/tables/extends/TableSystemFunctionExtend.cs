/*
 * Works out each system function's unlock level once, in the constructor, and later filters the
 * stored levels by range.
 */
namespace GameTable.Extends
{
    /// <summary>The player level that opens each system function, for the function-unlock panel.</summary>
    public class TableSystemFunctionExtend : Singleton<TableSystemFunctionExtend>
    {
        public readonly OrderedDictionary<int, int> functionUnlockLevelDic = new();

        public TableSystemFunctionExtend()
        {
            int count = TableManager.GetSystemFunctionLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetSystemFunctionByIndex(i)!;
                int level = UnlockLevel.Of(row.Condition, "system function " + row.Id);
                // A function without a level condition is left out and so never listed, while
                // level 0 is stored.
                if (level != UnlockLevel.None) functionUnlockLevelDic[row.Id] = level;
            }
        }

        /// <summary>
        /// Both ends count: 3 to 5 covers levels 3, 4 and 5.
        /// </summary>
        public List<int> GetLevelUnlockFunctionIdList(int startLevel, int endLevel)
            => UnlockLevel.IdsBetween(functionUnlockLevelDic, startLevel, endLevel);
    }
}
