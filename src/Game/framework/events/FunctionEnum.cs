/// <summary>
/// The system functions, by the ids of the SystemFunction table. Shared by the system functions
/// that open them and by the screens and services that hide or disable a function until then.
/// </summary>
public enum FunctionEnum
{
    Order = 1,
    Task = 2,
    LightSpot = 3,
    Mission = 4,
    Achievement = 5,
    IllustratedHandbook = 6,
    CanteenUpgrade = 7,
    Shop = 8,
    FiveToTwo = 9,
    LoopTask = 10,
    OnlineAward = 11,
    UserLevelAward = 12,
}
