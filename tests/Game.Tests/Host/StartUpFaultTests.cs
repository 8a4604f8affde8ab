/*
 * Breaks something the game needs at start-up and checks how the start ends. For damaged files,
 * InstallCopy makes a private installation, a one-character mark in the test data says how to
 * break a file in it, and RunGame plays that copy headless towards the world in a child process.
 * The read-only save uses RunGame too, first to create the save and then to meet it locked. The
 * full disk is played inside the test process instead, with FullDiskStore behind PlayerPrefs, so
 * the test can press the launch button and read the error screen directly.
 */
using System.Diagnostics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.Host;

/// <summary>
/// Start-ups that cannot end in a playable world: each ends on the start-up error screen naming
/// the file at fault and the log, and a headless run exits non-zero, never playing on or looping.
/// </summary>
[Collection("Global")]
public sealed class StartUpFaultTests
{
    private static string TempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"tilewood-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    // A copy of the installed game whose data files can be broken without touching the build: the
    // program is copied (so that it looks for its files beside the copy), the data folders are
    // copied, everything else is linked.
    private static string InstallCopy()
    {
        var copy = TempDir("install");
        // Only the copied entries may be altered afterwards: a write through one of the links
        // would change the build that other tests run.
        foreach (var entry in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(copy, name);
            if (name is "Data" or "Resources") CopyFolder(entry, target);
            else if (name == "Tilewood.dll") File.Copy(entry, target);
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
        return copy;
    }

    /// <summary>
    /// File.Copy does not overwrite here, so the target must not yet hold files of the same names;
    /// a fresh TempDir folder meets that.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Keeps the first 40 bytes, so the file is there but breaks off early. A shorter file makes
    /// the slice throw, which fails the test instead of leaving the file whole.
    /// </summary>
    private static void Truncate(string path) => File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);

    // A bundle that opens, with one of its files replaced: what the game reads from it is broken.
    private static void ReplaceEntry(string bundle, string entry, string text)
    {
        using var zip = System.IO.Compression.ZipFile.Open(bundle, System.IO.Compression.ZipArchiveMode.Update);
        // The old entry goes first because CreateEntry does not replace: it would add a second
        // entry of the same name.
        zip.GetEntry(entry)!.Delete();
        // The writer is declared after the archive and so is disposed before it; the entry's
        // stream has to be closed by the time the archive writes its changes to disk.
        using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
        writer.Write(text);
    }

    /// <summary>
    /// The first character of a fault picks the damage: - deletes the file, ~ cuts it short, !
    /// replaces one entry of a bundle. After ! come the bundle, the entry and its new text, parted
    /// by |, so none of them may contain that character. {install} in a message becomes the path of
    /// the run's own copy.
    /// </summary>
    public static TheoryData<string, string, string> BrokenInstallations() => new()
    {
        { "a missing map bundle", "-Data/AssetData/Bundle/maps.b", "Data/AssetData/Bundle/maps.b is missing or damaged" },
        { "a missing bundle of the world's screens", "-Data/AssetData/Bundle/templates_ui_forms.b", "Data/AssetData/Bundle/templates_ui_forms.b is missing or damaged" },
        { "a world scene document that cannot be built", "!Data/AssetData/Bundle/scene_mainworld.b|files/Scenes/MainWorld.json|{\"objects\": [{\"name\": 5}]}",
            "Data/AssetData/Bundle/scene_mainworld.b could not be built" },
        { "a world map that cannot be read", "!Data/AssetData/Bundle/maps.b|files/Maps/MainWorld.tmx|<map garbage", "the world's map Maps/MainWorld in {install}/Data/AssetData/Bundle/maps.b is missing or damaged" },
        { "a garbled world scene bundle", "~Data/AssetData/Bundle/scene_mainworld.b", "Data/AssetData/Bundle/scene_mainworld.b is missing or damaged" },
        { "a missing item table", "-Resources/Tables/MapItemConfig.bytes", "MapItemConfig table file {install}/Resources/Tables/MapItemConfig.bytes is missing or damaged" },
        { "a garbled string dictionary", "~Resources/Tables/StrDictionary.bytes", "StrDictionary table file {install}/Resources/Tables/StrDictionary.bytes is missing or damaged" },
        { "a missing game configuration", "-Resources/Tables/GameConfig.bytes", "GameConfig table file {install}/Resources/Tables/GameConfig.bytes" },
        { "a missing stage table", "-Resources/Tables/StageMain.bytes", "StageMain table file {install}/Resources/Tables/StageMain.bytes" },
        { "a missing scene class table", "-Resources/Tables/SceneClass.bytes", "SceneClass table file {install}/Resources/Tables/SceneClass.bytes" },
        { "a garbled map item template", "~Resources/MapItem.json", "{install}/Resources/MapItem.json is missing or damaged" },
        { "a missing reward icon template", "-Resources/UILoadableObj.json", "{install}/Resources/UILoadableObj.json is missing or damaged" },
    };

    // The run goes up to the world as a player's first tap would take it; without the fault it gets there and exits 0.
    [Theory]
    [MemberData(nameof(BrokenInstallations))]
    public void A_broken_installation_ends_on_the_error_screen_naming_the_file_and_exits_non_zero(string what, string fault, string message)
    {
        var install = InstallCopy();
        // For "~Resources/MapItem.json" dropping the mark leaves the whole path; for a ! fault the
        // split takes just the part before the first |.
        var file = Path.Combine(install, fault[1..].Split('|')[0]);
        if (fault[0] == '-') File.Delete(file);
        else if (fault[0] == '~') Truncate(file);
        else ReplaceEntry(file, fault.Split('|')[1], fault.Split('|')[2]);
        var data = TempDir("data");

        var (code, output) = RunGame(install, data);

        // RunGame gives -1 for a run it had to kill, so a game that hangs or loops fails here just
        // as one that exits 0 does.
        Assert.True(code is not (0 or -1), $"{what}: exit code {code}\n{output}");
        Assert.Contains(message.Replace("{install}", install), output);
        Assert.Contains("The log is at " + Path.Combine(data, "log.txt"), output);
        Assert.DoesNotContain("milestone world", output);
    }

    /// <summary>
    /// The control for the broken cases: it shows that copying and linking alone do not stop the
    /// game, so their failures come from the planted fault.
    /// </summary>
    [Fact]
    public void The_unbroken_installation_copy_reaches_the_world_and_exits_zero()
    {
        var (code, output) = RunGame(InstallCopy(), TempDir("data"));
        Assert.True(code == 0, output);
        Assert.Contains("milestone world", output);
    }

    private static (int Code, string Output) RunGame(string install, string data, bool withoutOverride = false)
    {
        // When setpriv takes dotnet's place as the program, its options and the word dotnet have
        // to be added ahead of the game's own arguments.
        var psi = new ProcessStartInfo(withoutOverride ? "setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The superuser may write any file; without that right a read-only file is read-only to it too.
        if (withoutOverride) foreach (var a in new[] { "--bounding-set=-dac_override,-dac_read_search", "--inh-caps=-dac_override,-dac_read_search", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { Path.Combine(install, "Tilewood.dll"), "--headless", "--frames", "1500", "--until", "world", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs; if reading waited until it ended, a full pipe
        // could block the game and bring on the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // The whole process tree is ended, so that no child keeps the pipes open and the
            // Result calls below can finish.
            p.Kill(true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void A_read_only_save_ends_on_the_error_screen_naming_it_and_is_left_as_it_was()
    {
        var data = TempDir("data");
        // An ordinary run creates the save, so the second run meets a real one, and the bytes and
        // file names taken below are what it must leave behind.
        var (first, firstOutput) = RunGame(AppContext.BaseDirectory, data);
        Assert.True(first == 0, firstOutput);
        var save = Path.Combine(data, "prefs.db");
        var before = File.ReadAllBytes(save);
        var files = Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray();
        File.SetAttributes(save, FileAttributes.ReadOnly);
        try
        {
            // The right is dropped just for a privileged user on Linux, whom the read-only mark
            // would not stop; otherwise the game starts through dotnet directly.
            var (code, output) = RunGame(AppContext.BaseDirectory, data, withoutOverride: OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess);

            Assert.True(code is not (0 or -1), $"exit code {code}\n{output}");
            Assert.Contains($"The save {save} could not be opened for writing", output);
            Assert.Contains("Nothing in it was changed", output);
            Assert.Contains("The log is at " + Path.Combine(data, "log.txt"), output);
            Assert.DoesNotContain("milestone world", output);
            Assert.Equal(before, File.ReadAllBytes(save));
            // Catches a file added beside the save or one gone missing; both lists are sorted
            // because the order of a folder listing is not fixed.
            Assert.Equal(files, Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray());
        }
        finally
        {
            File.SetAttributes(save, FileAttributes.Normal);
        }
    }

    // A disk that fills at the first start: the store opens, and the writes from the given one on are not kept.
    private sealed class FullDiskStore(int writesKept) : IKeyValueStore
    {
        private const string Reason = "the disk is full";
        private readonly MemoryKeyValueStore _inner = new();
        private int _writesLeft = writesKept;
        private string? _failure;

        public string? GetString(string key) => _inner.GetString(key);
        /// <summary>
        /// isPrefab reads as 0 whatever was stored, and also when nothing was.
        /// </summary>
        public int? GetInt(string key) => key == "isPrefab" ? 0 : _inner.GetInt(key);
        public bool HasKey(string key) => _inner.HasKey(key);
        /// <summary>
        /// The write is counted before the value is passed on, so a refused one leaves the old
        /// value readable.
        /// </summary>
        public void SetString(string key, string value) { Write(); _inner.SetString(key, value); }
        public void SetInt(string key, int value) { Write(); _inner.SetInt(key, value); }
        public void DeleteKey(string key) { Write(); _inner.DeleteKey(key); }
        public IStoreScope BeginScope() => _inner.BeginScope();
        public string? WriteFailure => _failure;
        public bool RetryWrites() => false;
        public void Dispose() { }

        private void Write()
        {
            // With 2 writes kept the counter reads 2, then 1, and both pass; the third finds 0 and
            // throws, as do those after it. With 0 the very first write throws.
            if (_writesLeft-- > 0) return;
            _failure = Reason;
            throw new StoreWriteException($"the save could not be written ({Reason})");
        }
    }

    // Full from the start, the save's first write fails; filling just after it, the new game's map
    // cannot be saved. Either way the start ends instead of a loading screen that stays for ever.
    [Theory]
    [InlineData(0, "could not be opened for writing")]
    [InlineData(2, "The game world could not be set up")]
    public void A_first_start_on_a_full_disk_ends_on_the_error_screen(int writesKept, string message)
    {
        using var log = Log.Capture();
        using var game = GameFixture.Create(developMode: false);
        PlayerPrefs.Use(new FullDiskStore(writesKept));
        // Stops at whichever comes first. If the login form shows without an error, the launch is
        // pressed below to bring the failure out.
        game.Host.StepUntil(() => UIManager.IsShow(UIDefine.LoginForm) || StartUpErrorScreen.Text != null, 300);
        if (StartUpErrorScreen.Text == null)
        {
            Assert.Contains("the disk is full", SaveNotice.FailureText);
            new LoginForm().OnClickLaunch();
            Assert.True(game.Host.StepUntil(() => StartUpErrorScreen.Text != null, 600));
            // The change of scene must have ended too, not be left under way behind the error
            // screen.
            Assert.False(GameManager.SceneModule.IsChangeUnderWay);
        }

        Assert.Contains(message, StartUpErrorScreen.Text);
        Assert.Contains("the disk is full", StartUpErrorScreen.Text);
        Assert.Contains("Free some disk space", StartUpErrorScreen.Text);
        // No process ends here, so the exit code is read from where the game sets it.
        Assert.Equal(1, Application.ExitCode);
    }
}
