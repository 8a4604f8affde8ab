/*
 * Checks the web request manager against a small HTTP server on the loopback address, with a
 * headless engine stepping the frames. The constructor points the persistent data path at a fresh
 * temporary folder and adds two shared routes; Dispose puts the path back. A test starts a
 * request, pumps frames until the callback has left its mark, and then looks at the result, at the
 * requests the server recorded or at the files on disk. Where a callback is not expected, it pumps
 * until no request is pending. Only the waiting Get needs no frames.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Network;

// Real sockets with time-outs of a second or so: run alone, not beside a busy machine.
[Collection("Global")]
public sealed class WebRequestManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// The Guid gives the test instance a folder of its own, so leftovers of another run cannot
    /// affect checks on the files in it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tilewood-web-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the path from before it is
    /// replaced there.
    /// </summary>
    private readonly string _oldPersistent = AppPaths.PersistentDataPath;

    public WebRequestManagerTests()
    {
        AppPaths.PersistentDataPath = _data;
        Directory.CreateDirectory(_data);
        _server.Route("/hello", 200, "hello");
        _server.Route("/missing", 404, "nope");
    }

    /// <summary>
    /// The path is static and outlives the test. Without putting it back, later tests would write
    /// below the folder deleted here.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        AppPaths.PersistentDataPath = _oldPersistent;
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>
    /// Asks for Instance at each use and does not keep it, since a destroyed manager is followed by
    /// a new one.
    /// </summary>
    private static MirelWebRequestManager Manager => MirelWebRequestManager.Instance;

    private void Pump(Func<bool> condition, double seconds = 10) => RealTime.Until(_host, condition, seconds);

    /// <summary>
    /// For tests that cannot wait on a callback because one of the requests must not call back.
    /// </summary>
    private void PumpUntilIdle() => Pump(() => Manager.PendingCount == 0);

    [Fact]
    public void GetCallsBackOnTheMainThreadInALaterFrameWithTheRequestAndItsValue()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        string? text = null;
        long code = 0;
        int passed = 0, thread = 0;

        Manager.Get(_server.Url("/hello"), (r, id) => { text = r.Text; code = r.ResponseCode; passed = id; thread = Environment.CurrentManagedThreadId; }, 7);
        // The callback must not have run when Get returns, however quick the server is.
        Assert.Null(text);
        Pump(() => text != null);

        Assert.Equal("hello", text);
        Assert.Equal(200, code);
        Assert.Equal(7, passed);
        Assert.Equal(mainThread, thread);
        Assert.Equal("GET", _server.Requests.Single().Method);
    }

    /// <summary>
    /// The five requests leave six entries, since the last callback adds two. The requests may
    /// finish in any order, so the checks ask for membership and not for position.
    /// </summary>
    [Fact]
    public void EveryGetFormPassesItsValueThrough()
    {
        var info = new MirelWebRequestData.DownLondContentInfo { fileName = "a" };
        var args = new object[] { 1, "two" };
        Action<MirelWebRequest, object> inner = (_, _) => { };
        var seen = new List<object>();

        Manager.Get(_server.Url("/hello"), r => seen.Add(r.Text!), false);
        Manager.Get(_server.Url("/hello"), (r, p) => seen.Add(p), "some/path", false);
        Manager.Get(_server.Url("/hello"), (r, i) => seen.Add(i), info);
        Manager.Get(_server.Url("/hello"), (r, a) => seen.Add(a), args);
        Manager.Get(_server.Url("/hello"), (r, cb, o) => { seen.Add(cb); seen.Add(o); }, inner, "pbj");
        Pump(() => seen.Count == 6);

        Assert.Contains("hello", seen);
        Assert.Contains("some/path", seen);
        Assert.Contains(info, seen);
        Assert.Contains(args, seen);
        Assert.Contains(inner, seen);
        Assert.Contains("pbj", seen);
    }

    [Fact]
    public void ARequestKeptByItsCallbackIsDisposedAfterIt()
    {
        MirelWebRequest? kept = null;
        Manager.Get(_server.Url("/hello"), r => kept = r, false);
        Pump(() => kept != null);

        // The request is usable only while its callback runs. Text has to be copied out in there,
        // as the tests above do; read afterwards it throws.
        Assert.True(kept!.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => kept.Text);
    }

    [Fact]
    public void WaitingGetMakesTheRequestInsideTheCallAndCallsBackWithTheAnswer()
    {
        string? text = null;
        MirelWebRequest? kept = null;

        // The final true makes Get wait for the answer, so the callback has run by the time it
        // returns and no Pump is needed.
        Manager.Get(_server.Url("/hello"), (r, p) => { text = r.Text + p; kept = r; }, "!", true);

        Assert.Equal("hello!", text);
        Assert.True(kept!.IsDisposed);
    }

    [Fact]
    public void AGetToAHostThatCannotBeReachedStillCallsBackWithAConnectionError()
    {
        // Takes a free port and gives it up again, so that nothing listens at the address used
        // below. The port has to be read before Stop.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        MirelWebRequest? seen = null;
        bool network = false;
        Manager.Get($"http://127.0.0.1:{port}/x", r => { seen = r; network = r.IsNetworkError; }, false);
        Pump(() => seen != null);

        Assert.True(network);
    }

    [Fact]
    public void ARequestThatGetsNoAnswerEndsAtItsTimeOutAsAConnectionError()
    {
        // The server keeps this request unanswered, so the 300 ms limit is what ends it, well
        // within the 5 s given to the pump.
        _server.Hang("/slow");
        Manager.RequestTimeout = TimeSpan.FromMilliseconds(300);
        string? error = null;
        bool network = false;

        Manager.Get(_server.Url("/slow"), r => { error = r.Error; network = r.IsNetworkError; }, false);
        Pump(() => error != null, seconds: 5);

        Assert.True(network);
        Assert.Equal("Request timeout", error);
    }

    [Fact]
    public void ErrorStatusReachesGetAsHttpErrorTextureAsNoneAndAudioNotAtAll()
    {
        bool httpError = false;
        long code = 0;
        bool textureCalled = false;
        Texture2D? texture = null;
        bool audioCalled = false;

        Manager.Get(_server.Url("/missing"), r => { httpError = r.IsHttpError; code = r.ResponseCode; }, false);
        Manager.GetTexture(_server.Url("/missing"), t => { textureCalled = true; texture = t; });
        Manager.GetAudioClip(_server.Url("/missing"), _ => audioCalled = true, MirelAudioType.OGGVORBIS);
        // Waiting on all three callbacks would not end, because the audio one is not called for an
        // error status. The count of three below shows that its request was sent all the same.
        PumpUntilIdle();

        Assert.True(httpError);
        Assert.Equal(404, code);
        Assert.True(textureCalled);
        Assert.Null(texture);
        Assert.False(audioCalled);
        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public void TexturesAndAudioClipsAreDecodedFromTheBody()
    {
        var png = Path.Combine(_data, "pic.png");
        // The sides differ, so a swapped width and height would show in the check.
        var source = new Texture2D(3, 2);
        source.SetPixel(1, 1, new Color(1, 0, 0, 1));
        Assert.True(source.SavePng(png));
        _server.Route("/pic.png", 200, File.ReadAllBytes(png));
        _server.Route("/not-a-picture", 200, "text");
        // The address has no extension, so the .ogg expected below has to come from the audio type
        // asked for or from the body.
        _server.Route("/tune", 200, Encoding.ASCII.GetBytes("OggS and the rest"));

        Texture2D? texture = null, bad = null;
        object? passed = null;
        AudioClip? clip = null;
        Manager.GetTexture(_server.Url("/pic.png"), (t, a) => { texture = t; passed = a; }, "arg");
        Manager.GetTexture(_server.Url("/not-a-picture"), t => bad = t);
        Manager.GetAudioClip(_server.Url("/tune"), c => clip = c, MirelAudioType.OGGVORBIS);
        using (Log.Capture())
            PumpUntilIdle();

        Assert.Equal((3, 2), (texture!.Width, texture.Height));
        Assert.Equal("arg", passed);
        Assert.Null(bad);
        Assert.Equal(".ogg", clip!.Extension);
    }

    /// <summary>
    /// Builds a valid bundle in memory with one text asset. The tests serve and checksum the same
    /// returned array, so body and checksum agree unless a case spoils one of them.
    /// </summary>
    private static byte[] SmallBundle() => new BundleWriter("remote")
        .AddText("Data/greeting", AssetKind.Text, "hi there", ".txt")
        .ToBytes();

    [Fact]
    public void BundleChecksumIsTheStandardCrc32()
    {
        // This is the well-known check value of CRC-32 for these nine digits. For empty input the
        // start value 0xFFFFFFFF and the final inversion cancel out, which leaves 0.
        Assert.Equal(0xCBF43926u, BundleChecksum.Compute("123456789"u8));
        Assert.Equal(0u, BundleChecksum.Compute(ReadOnlySpan<byte>.Empty));
    }

    [Fact]
    public void GetAssetBundleOpensABundleWhoseChecksumMatches()
    {
        var bytes = SmallBundle();
        _server.Route("/remote.b", 200, bytes);
        AssetBundle? bundle = null;
        bool called = false;

        Manager.GetAssetBundle(_server.Url("/remote.b"), b => { called = true; bundle = b; }, BundleChecksum.Compute(bytes));
        Pump(() => called);

        Assert.Equal("remote", bundle!.Name);
        Assert.Equal("hi there", bundle.LoadAsset<TextAsset>("Data/greeting")!.Text);
        // The list of loaded bundles is static and the next test expects it to be empty, so this
        // one is not left open.
        bundle.Unload(true);
    }

    [Theory]
    [InlineData("wrong checksum")]
    [InlineData("not a bundle")]
    [InlineData("404")]
    [InlineData("time-out")]
    public void GetAssetBundleGivesNoneAndOpensNothingWhenTheBodyIsNotTheBundleAsked(string fault)
    {
        var bytes = SmallBundle();
        uint crc = BundleChecksum.Compute(bytes);
        string path = "/remote.b";
        switch (fault)
        {
            case "wrong checksum":
                _server.Route(path, 200, bytes);
                // Flipping one bit spoils the checksum while the body stays a good bundle, so
                // nothing but the checksum can cause the refusal.
                crc ^= 1;
                break;
            case "not a bundle":
                var text = Encoding.UTF8.GetBytes("not a zip");
                _server.Route(path, 200, text);
                // The checksum is right for this text, so the body passes that check and has to
                // fail when it is opened as a bundle.
                crc = BundleChecksum.Compute(text);
                break;
            case "404":
                path = "/missing";
                break;
            case "time-out":
                _server.Hang(path);
                Manager.RequestTimeout = TimeSpan.FromMilliseconds(300);
                break;
        }
        using var log = Log.Capture();
        AssetBundle? bundle = null;
        // Tells a callback that came with null from one that never came, since bundle is null in
        // both cases.
        bool called = false;

        Manager.GetAssetBundle(_server.Url(path), b => { called = true; bundle = b; }, crc);
        Pump(() => called, seconds: 5);

        Assert.Null(bundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        if (fault == "wrong checksum")
            Assert.True(log.Contains("asset bundle checksum mismatch"));
    }

    [Fact]
    public void DownloadFileReplacesTheFileBelowTheDataFolder()
    {
        _server.Route("/file", 200, "fresh body");
        var target = Path.Combine(_data, "dl", "file.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The old text has 29 characters and the new one 10, so writing over it without cutting it
        // short would leave a visible tail.
        File.WriteAllText(target, "an older and much longer body");

        MirelWebRequest? seen = null;
        Manager.DownloadFile(_server.Url("/file"), target, r => seen = r);
        Pump(() => seen != null);

        Assert.Equal(MirelWebRequestResult.Success, seen!.Result);
        Assert.Equal("fresh body", File.ReadAllText(target));
        // Single holds only up to here, because the second download adds a request of its own.
        Assert.Equal("GET", _server.Requests.Single().Method);

        // Without the reset the next Pump would end at once on the first download's request.
        seen = null;
        // A relative path is taken from the persistent data folder and not from the working
        // directory, as the read below shows.
        Manager.DownloadFile(_server.Url("/file"), Path.Combine("dl", "relative.txt"), r => seen = r);
        Pump(() => seen != null);
        Assert.Equal("fresh body", File.ReadAllText(Path.Combine(_data, "dl", "relative.txt")));
    }

    [Fact]
    public void AFailedDownloadLeavesTheOldFileInPlace()
    {
        var target = Path.Combine(_data, "keep.txt");
        File.WriteAllText(target, "good");

        MirelWebRequest? seen = null;
        Manager.DownloadFile(_server.Url("/missing"), target, r => seen = r);
        Pump(() => seen != null);

        Assert.True(seen!.IsHttpError);
        Assert.Equal("good", File.ReadAllText(target));
        // Also shows that the failed download left no partial or temporary file beside the old
        // one.
        Assert.Equal(new[] { "keep.txt" }, Directory.GetFiles(_data).Select(Path.GetFileName));
    }

    /// <summary>
    /// The address is one that would answer, so the refusal can only come from the path. It happens
    /// before anything is sent, and the callback still comes, so a caller waiting for it is not
    /// left hanging.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/tmp/tilewood-outside.txt")]
    [InlineData("")]
    public void DownloadsOutsideTheDataFolderAreRefusedWithoutAnyRequest(string path)
    {
        using var log = Log.Capture();
        MirelWebRequest? seen = null;

        Manager.DownloadFile(_server.Url("/hello"), path, r => seen = r);
        Pump(() => seen != null);

        Assert.Equal(MirelWebRequestResult.DataProcessingError, seen!.Result);
        Assert.Contains(log.Errors, e => e.Contains("download path is not below the player data folder"));
        Assert.Empty(_server.Requests);
        Assert.False(File.Exists(Path.Combine(_data, "..", "outside.txt")));
    }

    [Fact]
    public void PostSendsTheSectionsAsAMultipartForm()
    {
        _server.Route("/code", 200, "1");
        string? reply = null;
        var sections = new List<MirelMultipartFormSection>
        {
            new("version", "1.0.4"),
            new("file", new byte[] { 65, 66 }, "a.bin", "application/octet-stream"),
        };

        Manager.Post(_server.Url("/code"), sections, r => reply = r.Text);
        Pump(() => reply != null);

        var got = _server.Requests.Single();
        Assert.Equal("1", reply);
        Assert.Equal("POST", got.Method);
        // Only the start is compared, because a multipart content type goes on with its boundary.
        Assert.StartsWith("multipart/form-data", got.Headers["Content-Type"]);
        Assert.Contains("name=version", got.BodyText);
        Assert.Contains("1.0.4", got.BodyText);
        Assert.Contains("filename=a.bin", got.BodyText);
    }

    [Fact]
    public void UploadByPutSendsTheRawBytesToItsAddress()
    {
        _server.Route("/upload", 200, "");
        // Null means not called yet. The pump waits for both uploads, which report true for the
        // 200, even with its empty body, and false for the 404.
        bool? ok = null, failed = null;

        Manager.UploadByPut(_server.Url("/upload"), new byte[] { 1, 2, 3 }, b => ok = b);
        Manager.UploadByPut(_server.Url("/missing"), new byte[] { 4 }, b => failed = b);
        Pump(() => ok != null && failed != null);

        var got = _server.Requests.Single(r => r.Path == "/upload");
        Assert.Equal("PUT", got.Method);
        Assert.Equal(new byte[] { 1, 2, 3 }, got.Body);
        Assert.False(got.Headers.ContainsKey("Content-Type"));
        Assert.True(ok);
        Assert.False(failed);
    }

    [Fact]
    public void DestroyingTheManagerDropsItsWaitingCallbacksAndInstanceMakesANewOne()
    {
        _server.Hang("/slow");
        var first = Manager;
        bool called = false;
        first.Get(_server.Url("/slow"), _ => called = true, false);
        // Waits until the server has the request, so that the manager is destroyed while it is
        // under way and not before it was sent.
        Pump(() => _server.Requests.Count == 1);

        EngineObject.Destroy(first.GameObject);
        // A few frames let the destruction take effect and would give a callback that was wrongly
        // kept the chance to run.
        _host.StepFrames(3);

        Assert.False(called);
        var second = MirelWebRequestManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal("MirelWebRequestManager", second.GameObject.Name);
    }
}
