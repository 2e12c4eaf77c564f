/*
 * Checks which bytes the tournament picture code accepts and what is shown afterwards. Png builds
 * small pictures in memory, sound or spoiled on purpose, for both data tables. The first theory
 * hands the bytes straight to TournamentPicture.Measure; the second serves them from the loopback
 * service and watches the sprite that TournamentManager may replace. The last gives StartDownload
 * addresses it must refuse, and expects a log line and no request. The tests share one service, so
 * the constructor resets it before each of them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Microsoft.AspNetCore.Http;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Online;

/// <summary>The tournament picture: only a sound PNG of sane size replaces the placeholder.</summary>
public class TournamentPictureTests : IClassFixture<LoopbackService>
{
    private readonly LoopbackService _service;

    public TournamentPictureTests(LoopbackService service)
    {
        _service = service;
        _service.Reset();
    }

    /// <summary>A grey RGB picture; <paramref name="declared"/> overrides the header's size without changing the data.</summary>
    public static byte[] Png(int width, int height, (int w, int h)? declared = null, bool breakCrc = false)
    {
        using var raw = new MemoryStream();
        // Each row is a filter byte, 0 for none, then three bytes a pixel: 64 by 36 gives 36 rows
        // of 193 bytes, 6948 in all.
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < width * 3; x++) raw.WriteByte(128);
        }
        using var packed = new MemoryStream();
        // The inner using ends before packed is read, because disposing the ZLibStream writes the
        // last block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)(declared?.w ?? width));
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)(declared?.h ?? height));
        // Eight bits a sample and colour type 2, which is RGB. The three bytes after them stay 0:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 2;
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
            png.Write(len);
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.Write(typed);
            var crc = new byte[4];
            // The checksum covers the type and the data but not the length. breakCrc flips its
            // lowest bit in each chunk and leaves the rest intact.
            BinaryPrimitives.WriteUInt32BigEndian(crc, TournamentPicture.Crc32(typed) ^ (breakCrc ? 1u : 0u));
            png.Write(crc);
        }
        Chunk("IHDR", header);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The flag says whether Measure should return a size. Sides of 2048 and 2049 sit on either
    /// side of the limit. The lying header claims 16 by 16, which needs 16 rows of 49 bytes (784),
    /// while the data holds 8 rows of 25 (200). The cut at 60 bytes keeps the signature and IHDR,
    /// 33 bytes, and loses the end.
    /// </summary>
    public static TheoryData<string, byte[], bool> Pictures() => new()
    {
        { "a sound PNG", Png(64, 36), true },
        { "the largest side allowed", Png(2048, 4), true },
        { "huge declared dimensions", Png(8, 8, (40000, 40000)), false },
        { "wider than allowed", Png(2049, 2), false },
        { "dimensions that lie about the data", Png(8, 8, (16, 16)), false },
        { "a broken checksum", Png(8, 8, breakCrc: true), false },
        { "garbage", System.Text.Encoding.ASCII.GetBytes("<html>not a picture</html>"), false },
        { "nothing", Array.Empty<byte>(), false },
        { "a cut-off PNG", Png(64, 36)[..60], false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void OnlyASoundPictureOfSaneSizeIsTaken(string what, byte[] bytes, bool taken)
    {
        var size = TournamentPicture.Measure(bytes, TournamentManager.MaxPictureSide);
        Assert.True(taken == size.HasValue, what);
    }

    /// <summary>
    /// Garbage, oversize and huge come with status 200 and the type image/png, so only their bytes
    /// can give them away.
    /// </summary>
    public static TheoryData<string, int, bool> Downloads() => new()
    {
        { "png", 200, true },
        { "404", 404, false },
        { "garbage", 200, false },
        { "oversize", 200, false },
        { "huge", 200, false },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void ThePlaceholderStaysUnlessASoundPictureArrives(string mode, int status, bool replaced)
    {
        using var host = new TestHost();
        var placeholder = new Sprite("placeholder");
        var image = new GameObject("Picture").AddComponent<Image>();
        image.sprite = placeholder;
        var tm = new GameObject("TournamentManager").AddComponent<TournamentManager>();
        tm.allImages.Add(image);
        byte[] body = mode switch
        {
            "png" => Png(64, 36),
            "garbage" => System.Text.Encoding.ASCII.GetBytes("GIF89a nonsense"),
            "oversize" => Enumerable.Repeat((byte)7, 3 * 1024 * 1024).ToArray(),
            "huge" => Png(4, 4, (3000, 3000)),
            _ => Array.Empty<byte>(),
        };
        _service.Handlers["/thumb.png"] = async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = "image/png";
            await c.Response.Body.WriteAsync(body);
        };
        tm.StartDownload(_service.BaseUrl + "/thumb.png");
        // A refused picture leaves the sprite as it was, so the wait must also end on the log
        // line.
        LoopbackService.Await(host, () => host.Logged("Tournament picture") || !ReferenceEquals(image.sprite, placeholder), "the picture");
        Assert.Equal(replaced, !ReferenceEquals(image.sprite, placeholder));
        if (replaced) Assert.Equal((64f, 36f), (image.sprite!.rect.width, image.sprite.rect.height));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative.png")]
    public void OnlyWebAddressesAreFetched(string address)
    {
        using var host = new TestHost();
        var tm = new GameObject("TournamentManager").AddComponent<TournamentManager>();
        tm.StartDownload(address);
        host.Step(3);
        Assert.True(host.Logged("Tournament picture address refused"));
        Assert.Empty(_service.Requests);
    }
}
