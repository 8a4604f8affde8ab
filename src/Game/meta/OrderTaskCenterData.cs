public class OrderTaskCenterData : DataBase
{
}
