public class UserData : DataBase
{
}
