public class UserData : DataBase
{
    public int Sun { get; set; }
    public int Gold { get; set; }
    public int Diamond { get; set; }
    public int Power { get; set; }
    public int Level { get; set; } = 1;
}
