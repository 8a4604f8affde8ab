public class StageProductData : DataBase
{
    public static void InitStrNameDict()
    {
    }
}
