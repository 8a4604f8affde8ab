using Engine;

/// <summary>Array helpers. Declared as a component class, though only its static operations are used.</summary>
public class Tool_Array : Behaviour
{
    public delegate bool StrArrayConvertParserFunc<T>(string str, out T value);

    public static void ArrayAdd<T>(ref T[]? array, T item)
    {
        array ??= Array.Empty<T>();
        var grown = new T[array.Length + 1];
        Array.Copy(array, grown, array.Length);
        grown[^1] = item;
        array = grown;
    }

    /// <summary>Parses every string; the first failure gives false and no array.</summary>
    public static bool ConverterStrArrayTo<T>(string[] strArray, StrArrayConvertParserFunc<T> parserFunc, out T[]? outDatas)
    {
        var values = new T[strArray.Length];
        for (int i = 0; i < strArray.Length; i++)
        {
            if (parserFunc(strArray[i], out var v)) { values[i] = v; continue; }
            outDatas = null;
            return false;
        }
        outDatas = values;
        return true;
    }
}
