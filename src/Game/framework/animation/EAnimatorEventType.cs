/// <summary>When an animator event record fires.</summary>
public enum EAnimatorEventType
{
    None = 0,
    OnStart = 1,
    OnEnd = 2,
    OnNormalizedTime = 3,
}
