namespace Engine.Tests.Assets;

public sealed class TextureDecodeTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "tw-texture-" + Guid.NewGuid().ToString("N") + ".png");

    public void Dispose() => File.Delete(_file);

    private byte[] PictureFile(out byte[] pixels)
    {
        var source = new Texture2D(3, 2);
        for (int i = 0; i < source.Pixels.Length; i++) source.Pixels[i] = (byte)(i * 37 % 251);
        for (int i = 3; i < source.Pixels.Length; i += 4) source.Pixels[i] = (byte)(128 + i);
        Assert.True(source.SavePng(_file));
        pixels = source.Pixels;
        return File.ReadAllBytes(_file);
    }

    [Fact]
    public void A_decoded_picture_gives_its_pixels_when_asked()
    {
        var texture = Texture2D.Decode(PictureFile(out var pixels))!;

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels);
        Assert.Null(texture.TakeDecoded());
    }

    // The window hands the decoded pixels to the GPU and frees them; whoever reads the texture after
    // that still gets its pixels, decoded again from the file.
    [Fact]
    public void Pixels_taken_for_the_upload_come_back_from_the_file()
    {
        var texture = Texture2D.Decode(PictureFile(out var pixels))!;

        using (var decoded = texture.TakeDecoded())
        {
            Assert.NotNull(decoded);
            Assert.Equal((3, 2), (decoded.Width, decoded.Height));
            Assert.Equal(pixels, decoded.ToArray());
        }

        Assert.Null(texture.TakeDecoded());
        Assert.Equal(pixels, texture.Pixels);
        Assert.Equal(pixels[5], texture.GetPixel(1, 0).ToBytes().g);
    }

    // Atlas pages are written as QOI: every pixel, its colour under a clear alpha too (which filtering
    // blends in at a sprite's edge), comes back as written, and the size reads without decoding.
    [Fact]
    public void A_QOI_file_gives_back_every_pixel_written_and_its_size_before_decoding()
    {
        var qoi = Path.ChangeExtension(_file, ".qoi");
        try
        {
            var source = new Texture2D(5, 3);
            for (int i = 0; i < source.Pixels.Length; i++) source.Pixels[i] = (byte)(i * 53 % 251);
            for (int i = 3; i < source.Pixels.Length; i += 8) source.Pixels[i] = 0;
            Assert.True(source.SaveQoi(qoi));

            var file = File.ReadAllBytes(qoi);
            Assert.True(PictureCodec.TryReadSize(file, out int w, out int h));
            Assert.Equal((5, 3), (w, h));
            Assert.Equal(source.Pixels, Texture2D.Decode(file)!.Pixels);
        }
        finally { File.Delete(qoi); }
    }

    [Fact]
    public void Data_that_is_no_picture_gives_no_texture_and_an_error()
    {
        using var log = Log.Capture();

        Assert.Null(Texture2D.Decode(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5 }, "broken.png"));
        Assert.Contains(log.Errors, e => e.Contains("broken.png"));
    }
    // A picture file is read for its size; its pixels are decoded when first drawn or asked for. One
    // whose header reads but whose picture does not is drawn clear, with one error that names it.
    [Fact]
    public void A_picture_whose_body_is_damaged_keeps_its_size_and_is_drawn_clear_with_one_error()
    {
        var file = PictureFile(out _);
        var damaged = file[..40].Concat(Enumerable.Repeat((byte)0x5A, 30)).ToArray();
        using var log = Log.Capture();

        var texture = Texture2D.Decode(damaged, "damaged.png")!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Null(texture.TakeDecoded());
        Assert.Equal(new byte[3 * 2 * 4], texture.Pixels);
        Assert.Equal(default, texture.GetPixel(2, 1));
        Assert.Single(log.Errors, e => e.Contains("damaged.png"));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 0)]
    [InlineData(100_000, 2)]
    public void A_picture_header_with_a_size_no_decoder_takes_gives_no_texture(int width, int height)
    {
        var file = PictureFile(out _);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        using var log = Log.Capture();

        Assert.Null(Texture2D.Decode(file, "sized.png"));
        Assert.Contains(log.Errors, e => e.Contains("sized.png"));
    }

    // Test classes (and a game's loading workers) write and read pictures side by side; the native
    // library's file-name helpers share buffers between threads, so one thread's write could lose
    // another's extension and refuse the file.
    [Fact]
    public void Pictures_written_and_read_on_many_threads_at_once_all_come_through()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-texture-threads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var bytes = PictureFile(out var pixels);
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parallel.For(0, 2000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            {
                var source = new Texture2D(3, 2);
                pixels.CopyTo(source.Pixels, 0);
                var file = Path.Combine(dir, $"picture-{i}.png");
                if (!source.SavePng(file)) failures.Add($"write {i}");
                if (Texture2D.Decode(bytes)?.Pixels is not { } read || !read.AsSpan().SequenceEqual(pixels)) failures.Add($"read {i}");
            });
            Assert.Empty(failures);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
