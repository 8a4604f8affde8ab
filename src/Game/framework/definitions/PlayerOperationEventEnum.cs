/// <summary>The bus key of counted player operations; the argument is a <see cref="PlayerOperationDataEvent"/>.</summary>
public enum PlayerOperationEventEnum
{
    PlayerOperation = 0,
}
