/*
 * Exercises PictureCodec and RgbaTexture with pictures built in memory, encoding them and decoding
 * the bytes again to compare size and pixels. PNG must return the same bytes, while JPEG is held
 * to a tolerance. Gradient supplies pictures whose colour at a point is known in advance, and
 * PngHeaderOnly assembles a PNG by hand through Chunk and Crc32 for the refusal test. That test
 * also counts warnings, which TempDataFolder collects from the log.
 */
using System.Buffers.Binary;
using System.Numerics;
using Platform.Data;

namespace Tests.Data;

public class PictureTests
{
    /// <summary>
    /// Red is x / width and green y / height, so neither reaches 1: at width 64 the last column has
    /// red 63/64.
    /// </summary>
    static RgbaTexture Gradient(int width, int height)
    {
        var picture = new RgbaTexture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                picture.SetPixel(x, y, new Vector4((float)x / width, (float)y / height, 0.5f, 1f));
        return picture;
    }

    [Fact]
    public void PngKeepsEveryByteIncludingUnpremultipliedAlpha()
    {
        var picture = new RgbaTexture(2, 2, [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40]);

        var png = PictureCodec.EncodePng(picture);

        Assert.True(PictureCodec.IsPng(png));
        var back = PictureCodec.Decode(png)!;
        Assert.Equal((2, 2), (back.Width, back.Height));
        Assert.Equal(picture.Pixels, back.Pixels);
    }

    [Fact]
    public void JpegKeepsTheSizeAndRoughlyTheColoursAndHonoursTheQuality()
    {
        var picture = Gradient(64, 32);
        var noisy = new RgbaTexture(64, 64);
        // Noise compresses badly, so the quality setting shows clearly in the length; the fixed
        // seed repeats the same bytes.
        new Random(3).NextBytes(noisy.Pixels);

        var back = PictureCodec.Decode(PictureCodec.EncodeJpeg(picture, 90))!;

        Assert.Equal((64, 32), (back.Width, back.Height));
        var error = Vector4.Abs(back.GetPixel(40, 20) - picture.GetPixel(40, 20));
        Assert.True(error.X < 0.05f && error.Y < 0.05f && error.Z < 0.05f, error.ToString());
        Assert.True(PictureCodec.EncodeJpeg(noisy, 90).Length > PictureCodec.EncodeJpeg(noisy, 10).Length * 2);
    }

    /// <summary>
    /// With two pixels the centres lie at u 0.25 and 0.75. For u = 0.375 the position is 0.375 * 2
    /// - 0.5 = 0.25, a quarter of the way from black to red; beyond the centres the edge pixel's
    /// colour holds.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.375f, 0.25f)]
    [InlineData(0.75f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    public void BilinearSampleBlendsThePixelCentresAndClampsAtTheEdges(float u, float expectedRed)
    {
        var picture = new RgbaTexture(2, 1, [0, 0, 0, 255, 255, 0, 0, 255]);

        var c = picture.SampleBilinear(u, 0.5f);

        Assert.Equal(expectedRed, c.X, 0.001f);
        Assert.Equal(1f, c.W, 0.001f);
    }

    /// <summary>
    /// The longer side is brought down to max: 400x200 at 100 becomes 100x50. The 30x60 picture
    /// already fits and must not be enlarged.
    /// </summary>
    [Theory]
    [InlineData(false, 400, 200, 100, 100, 50)]
    [InlineData(true, 800, 400, 128, 128, 64)]
    [InlineData(false, 30, 60, 100, 30, 60)]
    public void AMaximumSizeScalesLargePicturesDownKeepingTheirProportions(bool jpeg, int width, int height, int max, int expectedWidth, int expectedHeight)
    {
        var picture = Gradient(width, height);
        var data = jpeg ? PictureCodec.EncodeJpeg(picture, 80) : PictureCodec.EncodePng(picture);

        var small = PictureCodec.Decode(data, max)!;

        Assert.Equal((expectedWidth, expectedHeight), (small.Width, small.Height));
        Assert.Equal(0.5f, small.SampleBilinear(0.5f, 0.5f).X, 0.06f);
    }

    [Fact]
    public void BadOrOversizedInputGivesNullAndAWarning()
    {
        using var folder = new TempDataFolder();
        var file = Path.Combine(folder.Path, "photo.png");
        File.WriteAllBytes(file, PictureCodec.EncodePng(Gradient(8, 8)));

        Assert.Null(PictureCodec.Decode("not a picture"u8));
        Assert.Null(PictureCodec.Decode(PngHeaderOnly(20_000, 1), maxDimension: 512));
        Assert.Null(PictureCodec.LoadFile(file, maxBytes: 10));
        Assert.Null(PictureCodec.LoadFile(Path.Combine(folder.Path, "missing.png")));
        Assert.NotNull(PictureCodec.LoadFile(file));
        // Four refused calls, four warnings: the successful load adds none.
        Assert.Equal(4, folder.Warnings.Count);
        Assert.Contains(folder.Warnings, w => w.Contains("larger than"));
    }

    /// <summary>A PNG that claims a size in its header and holds no pixels, like a crafted upload.</summary>
    internal static byte[] PngHeaderOnly(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the remaining header bytes stay zero.
        header[8] = 8;
        header[9] = 6;
        return [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. Chunk("IHDR", header), .. Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]), .. Chunk("IEND", [])];
    }

    static byte[] Chunk(string type, byte[] data)
    {
        // The checksum covers type and data but not the length field. For 13 data bytes the chunk
        // is 25 bytes: length at 0, type at 4, data at 8, checksum at 21.
        byte[] body = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        body.CopyTo(chunk, 4);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32(body));
        return chunk;
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, lowest bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
