using System.Globalization;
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
            return Cell(cell, row, canteenId, eRoadType);
        }

        public (int x, int y, int z) GetExitPos(int canteenId)
        {
            var row = TableManager.GetMapCanteenByID(canteenId);
            return Cell(row?.ExitPos ?? "", row, canteenId, null);
        }

        // A missing canteen or a cell with fewer than three numbers gives (0, 0, 0), logged. A plain cell
        // of numbers is read in place, as every arrival asks for its start; any other goes the table's way.
        private static (int, int, int) Cell(string cell, TableMapCanteen? row, int canteenId, ERoadType? road)
        {
            if (row == null)
            {
                Log.Error("canteen " + canteenId + " has no MapCanteen row");
                return (0, 0, 0);
            }
            if (TryReadPlain(cell, out var plain)) return plain;
            var what = road?.ToString() ?? "exit";
            var v = TableUtility.ConvertToDataArray(cell, TableUtility.IntParser, Hash);
            if (v == null || v.Length < 3)
            {
                Log.Error("canteen " + canteenId + " " + what + " cell \"" + cell + "\" holds fewer than three numbers");
                return (0, 0, 0);
            }
            return (v[0], v[1], v[2]);
        }

        // Three or more '#'-separated numbers, every one of which parses, neither quoted nor "0": what the
        // table's array reading would give, first three taken.
        private static bool TryReadPlain(string cell, out (int, int, int) at)
        {
            at = default;
            if (cell.Length == 0 || cell == "0" || cell[0] == '"') return false;
            Span<int> first = stackalloc int[3];
            var n = 0;
            foreach (var range in cell.AsSpan().Split('#'))
            {
                if (!int.TryParse(cell.AsSpan()[range], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return false;
                if (n < 3) first[n] = v;
                n++;
            }
            if (n < 3) return false;
            at = (first[0], first[1], first[2]);
            return true;
        }
    }
}
