using Engine;

/// <summary>Holds a download descriptor; only passed through to the callback of one GET form.</summary>
public class MirelWebRequestData : Behaviour
{
    public class DownLondContentInfo
    {
        public string url = "";
        public string md5Url = "";
        public string saveFilePath = "";
        public int retryCount;
        public string version = "";
        public string fileName = "";
        public string md5 = "";
        public Action<bool, string>? call;
    }
}
