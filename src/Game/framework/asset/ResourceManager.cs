using System.Collections;

public class ResourceManager : BaseManager
{
    public IEnumerator LoadManifest()
    {
        yield break;
    }
}
