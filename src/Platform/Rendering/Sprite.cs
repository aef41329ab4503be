namespace TiltRoom.Platform;

/// <summary>A picture by resource path, drawn by code. Pixels are made only where something draws them.</summary>
public sealed class Sprite(string path, int width, int height, Func<uint[]> pixels)
{
    public string Path { get; } = path;

    public int Width { get; } = width;

    public int Height { get; } = height;

    private uint[]? _pixels;

    /// <summary>RGBA pixels, row by row from the top, 0xAABBGGRR (little-endian RGBA bytes).</summary>
    public uint[] Pixels => _pixels ??= pixels();
}
