/// <summary>
/// Gives the currency fly target the power item's id and the user's power balance.
/// </summary>
public class PowerTarget : CurrencyFlyTarget
{
    protected override int CounterItemId => MoneyDefine.Power;
    protected override int AccountValue => Data.User.Power;
}
