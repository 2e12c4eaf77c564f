using System.Buffers.Binary;
using System.IO.Compression;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Reads a tournament picture fetched from an address the service named: a PNG whose chunks are
/// whole, whose size is within bounds and whose image data inflates to exactly the rows it declares.
/// Anything else is refused, so a hostile file can neither fill memory nor show as garbage.
/// </summary>
public static class TournamentPicture
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Width and height of a sound PNG no larger than <paramref name="maxSide"/> a side; null otherwise.</summary>
    public static (int width, int height)? Measure(byte[] png, int maxSide)
    {
        if (png.Length < Signature.Length + 25 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int pos = 8, width = 0, height = 0, bitDepth = 0, colourType = 0;
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        while (pos + 12 <= png.Length && !sawEnd)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            if (length > png.Length - pos - 12) return null;
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + (int)length));
            if (crc != Crc32(png.AsSpan(pos + 4, 4 + (int)length))) return null;
            switch (type)
            {
                case "IHDR":
                    if (sawHeader || length != 13) return null;
                    sawHeader = true;
                    width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data));
                    height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[4..]));
                    bitDepth = data[8];
                    colourType = data[9];
                    if (width < 1 || height < 1 || width > maxSide || height > maxSide) return null;
                    break;
                case "IDAT":
                    if (!sawHeader) return null;
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + (int)length;
        }
        if (!sawHeader || !sawEnd || idat.Length == 0) return null;
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return null;
        long rowBytes = 1 + ((long)width * channels * bitDepth + 7) / 8;
        long expected = rowBytes * height;
        idat.Position = 0;
        try
        {
            using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            int n;
            while ((n = inflate.Read(buffer)) > 0)
            {
                total += n;
                if (total > expected) return null;
            }
            return total == expected ? (width, height) : null;
        }
        catch (InvalidDataException) { return null; }
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>A sprite the size of a sound picture, pivot at the centre, 100 pixels a unit; null for anything else.</summary>
    public static Sprite? Decode(byte[] png, int maxSide)
        => Measure(png, maxSide) is { } size
            ? Sprite.Create("tournamentPicture", new Rect(0f, 0f, size.width, size.height), new Vector2(0.5f, 0.5f), 100f)
            : null;
}
