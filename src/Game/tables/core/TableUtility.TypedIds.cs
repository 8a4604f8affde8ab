using System.Globalization;
using Engine;
using GameDefine;

namespace GameTable
{
    public static partial class TableUtility
    {
        /// <summary>The first six kinds of typed ids (an id's quotient by the divisor).</summary>
        public enum EDataIdType
        {
            E_MapItem = 0,
            E_RoleBaseInfo = 1,
            E_StageMain = 2,
            E_StageProduct = 3,
            E_StageDevice = 4,
            E_StageGuestQueue = 5,
        }

        /// <summary>The divisor every other part of the game uses as a fixed number.</summary>
        public const int DefaultDataIdTypeMask = 10_000_000;

        // Read once per run's tables: a test that plants another game config sees its own divisor.
        private static int m_DataIdTypeMask
        {
            get => TableState.Current.Tables.DataIdTypeMask;
            set => TableState.Current.Tables.DataIdTypeMask = value;
        }

        /// <summary>
        /// The typed-id divisor: game config row 1, read once. A missing row or a value that is not a
        /// positive integer falls back to 10,000,000 (logged once) instead of failing every call.
        /// </summary>
        public static int DataIdTypeMask
        {
            get
            {
                if (m_DataIdTypeMask != 0) return m_DataIdTypeMask;
                var row = TableManager.GetGameConfigByID(1);
                if (row != null && int.TryParse(row.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mask) && mask > 0)
                {
                    m_DataIdTypeMask = mask;
                }
                else
                {
                    Log.Error("game config row 1 (typed id divisor) is missing or not a positive integer; using " + DefaultDataIdTypeMask);
                    m_DataIdTypeMask = DefaultDataIdTypeMask;
                }
                return m_DataIdTypeMask;
            }
        }

        /// <summary>Forgets the cached divisor, so the next use reads game config row 1 again.</summary>
        internal static void ResetDataIdTypeMask() => m_DataIdTypeMask = 0;

        /// <summary>The kind of a typed id: the floor of id / divisor, so a negative id gives -1 or less.</summary>
        public static EDataIdType GetDataTypeByDataId(double dataId) => (EDataIdType)(int)Math.Floor(dataId / (double)DataIdTypeMask);

        public static bool IsProductData(int dataId) => GetDataTypeByDataId(dataId) == EDataIdType.E_StageProduct;

        public static int DataIdToId(EDataIdType idType) => (int)idType * DataIdTypeMask;

        public static ERoadType GuestTypeToRoadIndex(EGuestType guestType)
            => guestType == EGuestType.E_TakcOut ? ERoadType.E_TakeOut_Guest : ERoadType.E_EatIn_Guest;
    }
}
