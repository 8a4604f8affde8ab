/// <summary>
/// Gives the player's counted operations their sound: every merge, harvest, pick-up, bought area,
/// coin or diamond gained and stage end is raised as one operation, so one listener covers them all
/// wherever in the game they happen.
/// </summary>
public sealed class OperationSounds
{
    private const int GoldId = 71000002, DiamondId = 71000003;

    public void Init()
        => GameManager.eventModule?.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, OnOperation);

    public static int SoundOf(PlayerOperationDataEvent e) => e.PlayerOperationType switch
    {
        PlayerOperationType.Synthetic => Define_Sound.Merge,
        PlayerOperationType.HarvestAppointTypeCount => Define_Sound.Harvest,
        PlayerOperationType.PickUpMapItem => Define_Sound.Collect,
        PlayerOperationType.BeforeUnlockArea => Define_Sound.AreaOpen,
        PlayerOperationType.GetCurrencyQuantity when e.Id is GoldId or DiamondId => Define_Sound.Coin,
        PlayerOperationType.CompleteLevelQuantity => Define_Sound.StageWin,
        PlayerOperationType.SameLevelContinuousFail when e.IsFail => Define_Sound.StageFail,
        _ => 0,
    };

    private void OnOperation(PlayerOperationDataEvent e)
    {
        var id = SoundOf(e);
        if (id > 0) Define_Sound.Play(id);
    }
}
