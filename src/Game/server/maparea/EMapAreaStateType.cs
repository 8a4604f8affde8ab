namespace GameServer;

public enum EMapAreaStateType
{
    E_Locked = 0,
    /// <summary>Conditions passed, price not paid.</summary>
    E_Sleep = 1,
    E_Opend = 2,
}
