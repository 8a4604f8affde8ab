namespace Engine;

/// <summary>Recognizer states; the values are flags so that callers can test several at once.</summary>
public enum GestureRecognizerState
{
    Possible = 1,
    Began = 2,
    Executing = 4,
    Ended = 8,
    EndPending = 16,
    Failed = 32,
}
