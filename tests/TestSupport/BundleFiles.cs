using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vanguard.Engine;

namespace Vanguard.TestSupport;

/// <summary>Writes content bundles for tests, sound or broken in one chosen way.</summary>
public static class BundleFiles
{
    public sealed record Entry(string Name, byte[] Data)
    {
        public Entry(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) { }
        /// <summary>The size the manifest claims; the real size unless a test lies.</summary>
        public long? ClaimedSize { get; init; }
        /// <summary>The SHA-256 the manifest claims; the real one unless a test lies.</summary>
        public string? ClaimedSha { get; init; }
        /// <summary>Leaves the entry out of the zip while the manifest still lists it.</summary>
        public bool LeaveOut { get; init; }
    }

    public static byte[] Make(string kind, string version, params Entry[] entries)
        => Make(kind, version, entries, Array.Empty<Entry>());

    /// <param name="unlisted">Zip entries the manifest does not name.</param>
    public static byte[] Make(string kind, string version, Entry[] entries, Entry[] unlisted)
    {
        var manifest = new StringBuilder("{\"kind\":\"").Append(kind).Append("\",\"version\":\"").Append(version).Append("\",\"entries\":[");
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (i > 0) manifest.Append(',');
            manifest.Append("{\"name\":").Append(Json.Serialize(e.Name))
                .Append(",\"size\":").Append((e.ClaimedSize ?? e.Data.LongLength).ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Append(",\"sha256\":\"").Append(e.ClaimedSha ?? Sha256(e.Data)).Append("\"}");
        }
        manifest.Append("]}");
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string name, byte[] data)
            {
                var z = zip.CreateEntry(name, CompressionLevel.Fastest);
                using var s = z.Open();
                s.Write(data);
            }
            Add("manifest.json", Encoding.UTF8.GetBytes(manifest.ToString()));
            foreach (var e in entries) if (!e.LeaveOut) Add(e.Name, e.Data);
            foreach (var e in unlisted) Add(e.Name, e.Data);
        }
        return ms.ToArray();
    }

    public static string Sha256(byte[] data) => Convert.ToHexString(SHA256.HashData(data)).ToLowerInvariant();

    /// <summary>A small scene layout with one named object, enough to build a mission scene from.</summary>
    public static string Layout(string marker) => """
        {"name":"Test","size":[120,120],"look":{"sky":[0.5,0.6,0.8],"horizon":[0.8,0.8,0.8],"ambient":[0.5,0.5,0.5],
         "fog":[50,300,[0.7,0.7,0.7]],"sunAngles":[50,30],"sun":[1,1,1],"ground":[0.6,0.5,0.3],"hill":[0.5,0.4,0.3],
         "wall":[0.7,0.6,0.5],"roof":[0.4,0.3,0.2],"tree":[0.2,0.4,0.2]},
         "starts":{"playerStartPos":[0,0,0]},"objects":[{"name":"
        """.Replace("\n", "") + marker + "\",\"pos\":[0,0,4]}]}";
}
