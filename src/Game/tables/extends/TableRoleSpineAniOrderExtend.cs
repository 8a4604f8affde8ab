using Engine;

namespace GameTable.Extends
{
    /// <summary>The skeleton part depths of a role's animation, indexed at the first lookup.</summary>
    public class TableRoleSpineAniOrderExtend : Singleton<TableRoleSpineAniOrderExtend>
    {
        private static readonly char[] Hash = { '#' };

        public Dictionary<string, float[]>? positionArrayDic;

        public float[]? GetPositionZArrayByRoleAniName(int roleId, string aniName)
        {
            if (positionArrayDic == null) Build();
            return positionArrayDic!.TryGetValue(roleId + "_" + aniName, out var array) ? array : null;
        }

        private void Build()
        {
            positionArrayDic = new Dictionary<string, float[]>();
            int count = TableManager.GetRoleSpineAniOrderLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetRoleSpineAniOrderByIndex(i)!;
                var depths = TableUtility.ConvertToDataArray(row.PositionZArray, TableUtility.FloatParser, Hash);
                if (depths == null) continue;
                if (!positionArrayDic.TryAdd(row.RoleId + "_" + row.AniName, depths))
                    Log.Error("role " + row.RoleId + " animation " + row.AniName + " has a second depth row " + row.ID + "; the first is kept");
            }
        }
    }
}
