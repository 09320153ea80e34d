using Platform.Core;
using SkiaSharp;

namespace Platform.Data;

/// <summary>
/// PNG and JPEG to and from <see cref="RgbaTexture"/>. Pictures from outside (the gallery, downloads) are
/// decoded with a size limit, so a huge file cannot exhaust memory; bad data gives null and a warning.
/// </summary>
public static class PictureCodec
{
    /// <summary>No picture is decoded with a side longer than this, whatever the caller asks.</summary>
    public const int MaxSide = 8192;

    /// <summary>The default limit of <see cref="LoadFile"/>.</summary>
    public const long DefaultMaxFileBytes = 32L * 1024 * 1024;

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngSignature);

    public static byte[] EncodePng(RgbaTexture picture) => Encode(picture, SKEncodedImageFormat.Png, 100);

    /// <summary>JPEG at a quality of 1..100; JPEG has no alpha, so transparency is lost.</summary>
    public static byte[] EncodeJpeg(RgbaTexture picture, int quality) => Encode(picture, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    /// <summary>
    /// Decodes a PNG or JPEG (or another format Skia reads). With <paramref name="maxDimension"/> above 0, a
    /// larger picture is scaled down to fit, keeping its proportions. With <paramref name="maxPixels"/> above
    /// 0, a picture whose header claims more pixels than that is refused before anything is decoded.
    /// </summary>
    public static RgbaTexture? Decode(ReadOnlySpan<byte> data, int maxDimension = 0, long maxPixels = 0)
    {
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null)
        {
            Log.Warning($"A picture of {data.Length} bytes is not in a format that can be read.");
            return null;
        }
        var full = codec.Info.Size;
        if (maxPixels > 0 && (long)full.Width * full.Height > maxPixels)
        {
            Log.Warning($"A picture of {full.Width}x{full.Height} pixels has more than the {maxPixels} pixels allowed; it was not loaded.");
            return null;
        }
        var target = FitInside(full, maxDimension);
        RgbaTexture? decoded = null;
        if (target != full)
        {
            // JPEG can decode at a fraction of its size directly, which keeps a huge photo from being unpacked whole.
            var scaled = codec.GetScaledDimensions((float)target.Width / full.Width);
            if (scaled != full && scaled.Width >= target.Width && scaled.Height >= target.Height && FitsLimit(scaled))
                decoded = DecodeAt(codec, scaled);
        }
        if (decoded == null)
        {
            if (!FitsLimit(full))
            {
                Log.Warning($"A picture of {full.Width}x{full.Height} pixels is larger than {MaxSide} pixels a side; it was not loaded.");
                return null;
            }
            decoded = DecodeAt(codec, full);
        }
        if (decoded == null)
        {
            Log.Warning($"A picture of {full.Width}x{full.Height} pixels could not be decoded.");
            return null;
        }
        return decoded.Width == target.Width && decoded.Height == target.Height ? decoded : Scale(decoded, target);
    }

    /// <summary>Reads and decodes a picture file; files over <paramref name="maxBytes"/>, or of more than
    /// <paramref name="maxPixels"/> pixels (when above 0), are refused.</summary>
    public static RgbaTexture? LoadFile(string path, int maxDimension = 0, long maxBytes = DefaultMaxFileBytes, long maxPixels = 0)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"Picture file {path} does not exist.");
                return null;
            }
            if (info.Length > maxBytes)
            {
                Log.Warning($"Picture file {path} has {info.Length} bytes, more than the {maxBytes} allowed.");
                return null;
            }
            return Decode(File.ReadAllBytes(path), maxDimension, maxPixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture file {path} could not be read: {e.Message}");
            return null;
        }
    }

    static bool FitsLimit(SKSizeI size) => size.Width <= MaxSide && size.Height <= MaxSide;

    static SKSizeI FitInside(SKSizeI size, int maxDimension)
    {
        var longest = Math.Max(size.Width, size.Height);
        if (maxDimension <= 0 || longest <= maxDimension) return size;
        var scale = (double)maxDimension / longest;
        return new SKSizeI(Math.Max(1, (int)Math.Round(size.Width * scale)), Math.Max(1, (int)Math.Round(size.Height * scale)));
    }

    static unsafe RgbaTexture? DecodeAt(SKCodec codec, SKSizeI size)
    {
        var picture = new RgbaTexture(size.Width, size.Height);
        fixed (byte* p = picture.Pixels)
            return codec.GetPixels(Info(size.Width, size.Height), (IntPtr)p) == SKCodecResult.Success ? picture : null;
    }

    static unsafe RgbaTexture Scale(RgbaTexture source, SKSizeI size)
    {
        var result = new RgbaTexture(size.Width, size.Height);
        fixed (byte* s = source.Pixels)
        fixed (byte* d = result.Pixels)
        {
            using var from = new SKPixmap(Info(source.Width, source.Height), (IntPtr)s);
            using var to = new SKPixmap(Info(size.Width, size.Height), (IntPtr)d);
            if (!from.ScalePixels(to, new SKSamplingOptions(SKCubicResampler.Mitchell)))
                throw new InvalidOperationException("scaling a picture failed");
        }
        return result;
    }

    static unsafe byte[] Encode(RgbaTexture picture, SKEncodedImageFormat format, int quality)
    {
        if (picture.IsReleased) throw new InvalidOperationException("the picture was released with its bundle");
        fixed (byte* p = picture.Pixels)
        {
            using var pixmap = new SKPixmap(Info(picture.Width, picture.Height), (IntPtr)p);
            using var data = pixmap.Encode(format, quality) ?? throw new InvalidOperationException($"encoding a {format} failed");
            return data.ToArray();
        }
    }

    static SKImageInfo Info(int width, int height) => new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
}
