using Engine;

namespace GameTable.Extends
{
    /// <summary>The skeleton part depths of a role's animation, indexed at the first lookup.</summary>
    public class TableRoleSpineAniOrderExtend : Singleton<TableRoleSpineAniOrderExtend>
    {
        private static readonly char[] Hash = { '#' };

        public Dictionary<string, float[]>? positionArrayDic;

        // The same depths keyed by role and name apart, so that a look-up, made at every change of a
        // character's animation, builds no key text.
        private readonly Dictionary<(int RoleId, string AniName), float[]> m_ByRoleAndName = new();

        public float[]? GetPositionZArrayByRoleAniName(int roleId, string aniName)
        {
            if (positionArrayDic == null) Build();
            return m_ByRoleAndName.TryGetValue((roleId, aniName), out var array) ? array : null;
        }

        private void Build()
        {
            positionArrayDic = new Dictionary<string, float[]>();
            m_ByRoleAndName.Clear();
            int count = TableManager.GetRoleSpineAniOrderLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetRoleSpineAniOrderByIndex(i)!;
                var depths = TableUtility.ConvertToDataArray(row.PositionZArray, TableUtility.FloatParser, Hash);
                if (depths == null) continue;
                if (positionArrayDic.TryAdd(row.RoleId + "_" + row.AniName, depths)) m_ByRoleAndName.Add((row.RoleId, row.AniName), depths);
                else
                    Log.Error("role " + row.RoleId + " animation " + row.AniName + " has a second depth row " + row.ID + "; the first is kept");
            }
        }
    }
}
