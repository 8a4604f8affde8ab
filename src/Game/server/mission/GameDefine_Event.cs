namespace GameDefine;

/// <summary>General bus keys.</summary>
public enum GameDefine_Event
{
    E_EnterStage = 26,
}
