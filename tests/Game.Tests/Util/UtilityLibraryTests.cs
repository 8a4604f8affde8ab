/*
 * Checks small helpers: null-tolerant delegate calls, string joining, a per-thread StringBuilder
 * cache, file lengths and the copying of raw bytes into structs. The tests are independent, but
 * those for the cache depend on the order of their Acquire and Release calls, because a released
 * builder stays behind for the next Acquire on that thread.
 */
using System.Runtime.InteropServices;
using GameCore;

namespace Game.Tests.Util;

public class UtilityLibraryTests
{
    [Fact]
    public void DoInvokeCallsOnlyASetCallable()
    {
        // An unset delegate gives the default of its return type: 0 for int here, null for string
        // further down.
        Func<int, int, int>? none = null;
        Assert.Equal(0, none.DoInvoke(1, 2));
        Func<int, int, int> add = (a, b) => a + b;
        Assert.Equal(3, add.DoInvoke(1, 2));

        Action<string>? nothing = null;
        nothing.DoInvoke("x");
        string? seen = null;
        Action<string> keep = s => seen = s;
        keep.DoInvoke("x");
        Assert.Equal("x", seen);

        Func<string>? noText = null;
        Assert.Null(noText.DoInvoke());
    }

    [Fact]
    public void ConnectStringJoinsTextFormsAndSkipsAbsentArguments()
    {
        Assert.Equal("AB", StringUtility.ConnectString("A", (object?)null, "B"));
        Assert.Equal("x1True2.5", StringUtility.ConnectString("x", 1, true, 2.5));
        // Two halves of 2500 make 5000 characters, which shows that long text is joined whole and
        // that an empty piece adds nothing.
        Assert.Equal(new string('z', 5000), StringUtility.ConnectString(new string('z', 2500), "", new string('z', 2500)));
    }

    [Fact]
    public void TheBuilderCacheKeepsOneSmallBuilderPerThread()
    {
        var first = LargerStringBuilderCache.Acquire(100);
        // The first builder has not been released yet, so the cache has nothing to hand out and a
        // second one must be created.
        var second = LargerStringBuilderCache.Acquire(100);
        Assert.NotSame(first, second);

        first.Append("left over");
        LargerStringBuilderCache.Release(first);
        var again = LargerStringBuilderCache.Acquire(100);
        Assert.Same(first, again);
        // The text appended before the release is gone, so a caller can start writing without
        // clearing the builder.
        Assert.Equal(0, again.Length);

        LargerStringBuilderCache.Release(again);
        // A request for 4096 is not served from the small cached builder, and that builder stays
        // cached: the last assertion of this test gets it back.
        Assert.NotSame(again, LargerStringBuilderCache.Acquire(4096));

        // A builder that has grown to hold 3000 characters is not kept on release, so it does not
        // displace the small one.
        var grown = new System.Text.StringBuilder(100).Append(new string('x', 3000));
        LargerStringBuilderCache.Release(grown);
        Assert.Same(again, LargerStringBuilderCache.Acquire(100));
    }

    [Fact]
    public void TheBuilderCacheIsNotSharedBetweenThreads()
    {
        var mine = LargerStringBuilderCache.Acquire(64);
        LargerStringBuilderCache.Release(mine);

        System.Text.StringBuilder? theirs = null;
        // The new thread asks for the same size, so only the per-thread storage can keep it from
        // getting the builder released above.
        var t = new Thread(() => theirs = LargerStringBuilderCache.Acquire(64));
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(5)));

        Assert.NotSame(mine, theirs);
        Assert.Same(mine, LargerStringBuilderCache.Acquire(64));
    }

    [Fact]
    public void GetFileLengthIsZeroForBlankOrMissingPaths()
    {
        Assert.Equal(0, FileExtention.GetFileLength("   "));
        Assert.Equal(0, FileExtention.GetFileLength(null));
        Assert.Equal(0, FileExtention.GetFileLength(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))));

        // GetTempFileName creates the file on disk, hence the delete in the finally block even
        // when the assertion fails.
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, new byte[123]);
            Assert.Equal(123, FileExtention.GetFileLength(file));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Pack = 1 makes a record 6 bytes long, 2 for Id and 4 for Value. With default packing Value
    /// would start at offset 4 and the byte layouts below would no longer fit.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Record
    {
        public short Id;
        public int Value;
    }

    [Fact]
    public void PtrToStructureArrayCopiesRecordsBackToBack()
    {
        // Two little-endian records: 1,0 is Id 1 and 10,0,0,0 is Value 10; the second starts at
        // byte 6 with Id 2 and Value 20.
        var bytes = new byte[] { 1, 0, 10, 0, 0, 0, 2, 0, 20, 0, 0, 0 };
        var records = MarshalExtention.PtrToStructureArray<Record>(bytes, bytes.Length, 2);

        Assert.NotNull(records);
        Assert.Equal(new short[] { 1, 2 }, records!.Select(r => r.Id));
        Assert.Equal(new[] { 10, 20 }, records.Select(r => r.Value));
    }

    /// <summary>
    /// With 6-byte records and a 12-byte array: 3 records need 18 bytes, 2 need 12 but only 11 are
    /// filled, a length of 20 exceeds the array, and -1 is no length.
    /// </summary>
    [Theory]
    [InlineData(12, 3)]
    [InlineData(11, 2)]
    [InlineData(20, 1)]
    [InlineData(-1, 1)]
    public void PtrToStructureArrayRefusesToReadPastTheFilledBytes(int length, int count)
    {
        var bytes = new byte[12];
        using var log = Engine.Log.Capture();
        Assert.Null(MarshalExtention.PtrToStructureArray<Record>(bytes, length, count));
        Assert.Contains(log.Errors, e => e.Contains("PtrToStructureArray"));
    }

    [Fact]
    public void PtrToStructureArrayAnswersNoneForNoRecords()
    {
        Assert.Null(MarshalExtention.PtrToStructureArray<Record>(new byte[12], 12, 0));
        Assert.Null(MarshalExtention.PtrToStructureArray<Record>(null, 12, 1));
    }
}
