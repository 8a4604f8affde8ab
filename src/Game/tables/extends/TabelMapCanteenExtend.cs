using Engine;
using GameDefine;

namespace GameTable.Extends
{
    /// <summary>Cell positions of a canteen's staff, guests and exit, read from its row at each call.</summary>
    public class TabelMapCanteenExtend : Singleton<TabelMapCanteenExtend>
    {
        private static readonly char[] Hash = { '#' };

        public (int x, int y, int z) GetRolePos(int canteenId, ERoadType eRoadType)
        {
            var row = TableManager.GetMapCanteenByID(canteenId);
            string cell = eRoadType switch
            {
                ERoadType.E_EatIn_Guest => row?.RoleGuestEatInPos ?? "",
                ERoadType.E_Server => row?.RoleWaiterPos ?? "",
                ERoadType.E_Chef => row?.RoleChefPos ?? "",
                ERoadType.E_TakeOut_Guest => row?.RoleGuestTakeOutPos ?? "",
                _ => "0#0#0",
            };
            return Cell(cell, row, canteenId, eRoadType.ToString());
        }

        public (int x, int y, int z) GetExitPos(int canteenId)
        {
            var row = TableManager.GetMapCanteenByID(canteenId);
            return Cell(row?.ExitPos ?? "", row, canteenId, "exit");
        }

        // A missing canteen or a cell with fewer than three numbers gives (0, 0, 0), logged.
        private static (int, int, int) Cell(string cell, TableMapCanteen? row, int canteenId, string what)
        {
            if (row == null)
            {
                Log.Error("canteen " + canteenId + " has no MapCanteen row");
                return (0, 0, 0);
            }
            var v = TableUtility.ConvertToDataArray(cell, TableUtility.IntParser, Hash);
            if (v == null || v.Length < 3)
            {
                Log.Error("canteen " + canteenId + " " + what + " cell \"" + cell + "\" holds fewer than three numbers");
                return (0, 0, 0);
            }
            return (v[0], v[1], v[2]);
        }
    }
}
