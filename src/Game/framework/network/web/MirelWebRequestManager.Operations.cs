using Engine;

public partial class MirelWebRequestManager
{
    /// <summary>GET; with <paramref name="isWhile"/> the request is made inside the call and the callback runs once the answer is in.</summary>
    public void Get(string url, Action<MirelWebRequest>? actionResult, bool isWhile)
    {
        var request = NewRequest(url, HttpMethod.Get);
        Action<MirelWebRequest> done = r => actionResult?.Invoke(r);
        if (isWhile)
            RunWithin(request, done);
        else
            Run(request, done, disposeAfter: true);
    }

    public void Get(string url, Action<MirelWebRequest, int>? actionResult, int nServerId)
        => Run(NewRequest(url, HttpMethod.Get), r => actionResult?.Invoke(r, nServerId), disposeAfter: true);

    public void Get(string url, Action<MirelWebRequest, string>? actionResult, string path, bool isWhile)
    {
        var request = NewRequest(url, HttpMethod.Get);
        Action<MirelWebRequest> done = r => actionResult?.Invoke(r, path);
        if (isWhile)
            RunWithin(request, done);
        else
            Run(request, done, disposeAfter: true);
    }

    public void Get(string url, Action<MirelWebRequest, MirelWebRequestData.DownLondContentInfo>? actionResult, MirelWebRequestData.DownLondContentInfo info)
        => Run(NewRequest(url, HttpMethod.Get), r => actionResult?.Invoke(r, info), disposeAfter: true);

    public void Get(string url, Action<MirelWebRequest, object[]>? actionResult, object[] args)
        => Run(NewRequest(url, HttpMethod.Get), r => actionResult?.Invoke(r, args), disposeAfter: true);

    public void Get(string url, Action<MirelWebRequest, Action<MirelWebRequest, object>, object>? actionResult, Action<MirelWebRequest, object> callback, object pbj)
        => Run(NewRequest(url, HttpMethod.Get), r => actionResult?.Invoke(r, callback, pbj), disposeAfter: true);

    /// <summary>
    /// GET with the body written to a file, replacing it once the whole body has arrived. Only a file below the
    /// player's data folder is written: any other path is refused with an error log and a request that fails at once.
    /// </summary>
    public void DownloadFile(string url, string downloadFilePathAndName, Action<MirelWebRequest>? actionResult)
    {
        var request = NewRequest(url, HttpMethod.Get);
        string? path = ResolveDownloadPath(downloadFilePathAndName);
        if (path == null)
        {
            string error = "download path is not below the player data folder: " + downloadFilePathAndName;
            Log.Error(error);
            request.Refuse(error);
        }
        else
        {
            request.DownloadFilePath = path;
        }
        Run(request, r => actionResult?.Invoke(r), disposeAfter: false);
    }

    public void GetTexture(string url, Action<Texture2D?>? actionResult)
        => Run(NewRequest(url, HttpMethod.Get), r => actionResult?.Invoke(DecodeTexture(r)), disposeAfter: false);

    public void GetTexture(string url, Action<Texture2D?, object>? actionResult, object args)
        => Run(NewRequest(url, HttpMethod.Get), r => actionResult?.Invoke(DecodeTexture(r), args), disposeAfter: false);

    /// <summary>
    /// GET as a bundle. The body must have the CRC-32 <paramref name="crc"/> (<see cref="BundleChecksum"/>): a body
    /// that does not, or that is no bundle, is logged and gives none, as does a network or HTTP error.
    /// </summary>
    public void GetAssetBundle(string url, Action<AssetBundle?>? actionResult, uint crc)
    {
        Run(NewRequest(url, HttpMethod.Get), r =>
        {
            // A bundle stays loaded until its taker unloads it, so none is made when nobody takes it.
            if (actionResult != null)
                actionResult(DecodeAssetBundle(r, crc));
        }, disposeAfter: false);
    }

    /// <summary>GET as an audio clip; the callback runs only when the request got a good answer.</summary>
    public void GetAudioClip(string url, Action<AudioClip?>? actionResult, MirelAudioType audioType)
    {
        Run(NewRequest(url, HttpMethod.Get), r =>
        {
            if (r.IsNetworkError || r.IsHttpError || r.Result != MirelWebRequestResult.Success)
                return;
            actionResult?.Invoke(AudioClip.Decode(r.Data ?? Array.Empty<byte>(), AudioExtension(audioType, r.Url), r.Url));
        }, disposeAfter: true);
    }

    public void Post(string serverURL, List<MirelMultipartFormSection> lstformData, Action<MirelWebRequest>? actionResult)
    {
        var request = NewRequest(serverURL, HttpMethod.Post);
        request.FormSections = lstformData.ToList();
        Run(request, r => actionResult?.Invoke(r), disposeAfter: false);
    }

    /// <summary>PUT of the raw bytes to the address, with no content type; the callback learns whether it succeeded.</summary>
    public void UploadByPut(string url, byte[] contentBytes, Action<bool>? actionResult)
    {
        var request = NewRequest(url, HttpMethod.Put);
        request.UploadData = contentBytes;
        request.UploadContentType = null;
        Run(request, r => actionResult?.Invoke(r.Result == MirelWebRequestResult.Success), disposeAfter: false);
    }

    private static Texture2D? DecodeTexture(MirelWebRequest request)
    {
        if (request.Result != MirelWebRequestResult.Success || request.Data is not { Length: > 0 } data)
            return null;
        return Texture2D.Decode(data, request.Url);
    }

    private static AssetBundle? DecodeAssetBundle(MirelWebRequest request, uint crc)
    {
        if (request.Result != MirelWebRequestResult.Success || request.Data is not { Length: > 0 } data)
            return null;
        uint actual = BundleChecksum.Compute(data);
        if (actual != crc)
        {
            Log.Error("asset bundle checksum mismatch: " + request.Url + " (expected " + crc + ", got " + actual + ")");
            return null;
        }
        // The engine opens bundles from files only: the checked body passes through a file of its own that is
        // gone again once the bundle has been read into memory.
        string file = Path.Combine(Path.GetTempPath(), "tilewood-bundle-" + Guid.NewGuid().ToString("N") + ContentLayout.BundleExtension);
        try
        {
            File.WriteAllBytes(file, data);
            return AssetBundle.LoadFromFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("downloaded asset bundle cannot be opened: " + request.Url + " (" + e.Message + ")");
            return null;
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string AudioExtension(MirelAudioType audioType, string url) => audioType switch
    {
        MirelAudioType.WAV => ".wav",
        MirelAudioType.OGGVORBIS => ".ogg",
        MirelAudioType.MPEG => ".mp3",
        _ => Path.GetExtension(new Uri(url).AbsolutePath),
    };
}
