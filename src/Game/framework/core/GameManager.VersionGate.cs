using System.Collections;

// The version gate. Until the request to the version server is built, play is allowed as it is
// on a device that never reached the server and has no cached answer.
public partial class GameManager
{
    private IEnumerator GetTXT()
    {
        number = "1";
        StartGameLogic();
        yield break;
    }
}
