/// <summary>
/// Ties the currency counter to the account's diamonds and their main-screen counter.
/// </summary>
public class DiamondTarget : CurrencyFlyTarget
{
    protected override int CounterItemId => MoneyDefine.Diamond;
    protected override int AccountValue => Data.User.Diamond;
}
