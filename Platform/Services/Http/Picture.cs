namespace Platform.Services.Http;

/// <summary>A decoded picture: unpremultiplied RGBA, 4 bytes a pixel, rows top to bottom.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba);
