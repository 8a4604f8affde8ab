public class StageMainData : DataBase
{
}
