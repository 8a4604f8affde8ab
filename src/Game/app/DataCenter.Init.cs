// The data models' start-up, wired where every layer is known.
public partial class DataCenter
{
    public static void Init()
    {
        StageProductData.InitStrNameDict();
    }
}
