using Engine;

namespace GameTable
{
    public static partial class TableUtility
    {
        public delegate T ProductIdConvertFunc<T>(int productId);

        /// <summary>The stage products' string-id lookup (0 for an unknown string id); the stage's product data installs it with its index.</summary>
        public static Func<string, int>? StageProductIdOfStrId
        {
            get => TableState.Current.StageProductIdOfStrId;
            set => TableState.Current.StageProductIdOfStrId = value;
        }

        /// <summary>
        /// The product ids of string product ids, each passed through the conversion; a string id no
        /// product has gives the conversion of 0 and is logged. Always true.
        /// </summary>
        public static bool ConverterProductStrNamesToIds<T>(string[] infoStr, ProductIdConvertFunc<T> productIdConvertFunc, out T[] outProductIds)
        {
            var lookup = StageProductIdOfStrId;
            outProductIds = new T[infoStr.Length];
            for (var i = 0; i < infoStr.Length; i++)
            {
                var id = lookup?.Invoke(infoStr[i]) ?? 0;
                if (id == 0) Log.Error("ConverterProductStrNamesToIds: no stage product with the string id " + infoStr[i]);
                outProductIds[i] = productIdConvertFunc(id);
            }
            return true;
        }
    }
}
