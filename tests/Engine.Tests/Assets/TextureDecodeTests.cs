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

    [Fact]
    public void Data_that_is_no_picture_gives_no_texture_and_an_error()
    {
        using var log = Log.Capture();

        Assert.Null(Texture2D.Decode(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5 }, "broken.png"));
        Assert.Contains(log.Errors, e => e.Contains("broken.png"));
    }
}
