/// <summary>The currency ids: four on the account, carrots in the item bag.</summary>
public static class MoneyDefine
{
    public const int Sun = 71000001;
    public const int Gold = 71000002;
    public const int Diamond = 71000003;
    public const int Power = 71000004;
    public const int Carrot = 70000001;
}
