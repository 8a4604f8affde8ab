using Engine;

public static class GameMathUtil
{
    /// <summary>A whole number from 0 to 100 (101 outcomes) drawn below value × 100 (truncated): 1.0 misses one draw in 101.</summary>
    public static bool IsHit(float value) => RandomSource.Next(0, 101) < (int)(value * 100);

    public static int RangeLimit(int value, int min, int max) => value <= min ? min : value >= max ? max : value;
    public static float RangeLimit(float value, float min, float max) => value <= min ? min : value >= max ? max : value;
    public static double RangeLimit(double value, double min, double max) => value <= min ? min : value >= max ? max : value;
}

/// <summary>Reads floats one after another; past the end it gives -1.</summary>
public class FloatArrayReader
{
    public float[] datas;
    public int index = -1;

    public FloatArrayReader(float[] data) => datas = data;

    public static FloatArrayReader Create(float[] data) => new(data);

    public float NextFloat()
    {
        index++;
        return index >= 0 && index < datas.Length ? datas[index] : -1f;
    }
}
