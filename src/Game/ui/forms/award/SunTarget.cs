/// <summary>
/// Gives the currency fly target the sun item's id and the user's sun balance.
/// </summary>
public class SunTarget : CurrencyFlyTarget
{
    protected override int CounterItemId => MoneyDefine.Sun;
    protected override int AccountValue => Data.User.Sun;
}
