/*
 * Checks that saved preferences keep their values and kinds in the database file through
 * reopening, deletion, damage and the sudden death of the writing process. Most tests write
 * through Prefs, call KeyValueStore.CloseCurrent, and read again; the next Prefs call then opens
 * the store anew from the data folder, so the answer comes from the file and not from memory. The
 * TestHost supplies that folder and collects the log. The last test leaves Prefs aside and opens a
 * KeyValueStore on a file filled by a separate process.
 */
using System.Diagnostics;
using System.Globalization;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Data;

public class KeyValueStoreTests
{
    // What a typed read answers for a key written with a given kind, and with none.
    public static TheoryData<string, string, string> TypedReads => new()
    {
        // written kind, read kind, expected answer (the read's default is int 7, float 2.5, string "dflt")
        { "int", "int", "42" },
        { "int", "float", "2.5" },
        { "int", "string", "dflt" },
        { "float", "float", "1.25" },
        { "float", "int", "7" },
        { "float", "string", "dflt" },
        { "string", "string", "hello" },
        { "string", "int", "7" },
        { "string", "float", "2.5" },
        { "none", "int", "7" },
        { "none", "float", "2.5" },
        { "none", "string", "dflt" },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void ReadOfAnotherTypeOrOfNoValueAnswersTheDefaultGivenAtTheRead(string written, string read, string expected)
    {
        using var host = new TestHost();
        const string key = "Stats totalCash";
        // There is no case for "none", so the key stays unwritten and the reads must give their
        // defaults.
        switch (written)
        {
            case "int": Prefs.SetInt(key, 42); break;
            case "float": Prefs.SetFloat(key, 1.25f); break;
            case "string": Prefs.SetString(key, "hello"); break;
        }
        // Turns the answer into invariant text so that one expected string serves all three kinds;
        // 2.5 would otherwise print with a comma in some cultures.
        string Read() => read switch
        {
            "int" => Prefs.GetInt(key, 7).ToString(CultureInfo.InvariantCulture),
            "float" => Prefs.GetFloat(key, 2.5f).ToString(CultureInfo.InvariantCulture),
            _ => Prefs.GetString(key, "dflt"),
        };
        Assert.Equal(expected, Read());
        // The key counts as present whatever kind it holds, even when the typed read above fell
        // back to its default.
        Assert.Equal(written != "none", Prefs.HasKey(key));

        // The same answer after the store is closed and reopened from the file.
        KeyValueStore.CloseCurrent();
        Assert.Equal(expected, Read());
    }

    [Fact]
    public void UnwrittenKeysReadAsTheBuiltInDefaults()
    {
        using var host = new TestHost();
        Assert.Equal(0, Prefs.GetInt("never"));
        Assert.Equal(0f, Prefs.GetFloat("never"));
        Assert.Equal("", Prefs.GetString("never"));
    }

    [Fact]
    public void ValuesSurviveReopenWithExactFloatsAndOddKeys()
    {
        using var host = new TestHost();
        // Keys are opaque: quotes, SQL, separators and path pieces are just text.
        var keys = new[] { "a'b", "x\"; DROP TABLE kv; --", "../../etc/passwd", "WeaponLevelAK47Heroic", "ключ", "" };
        // Starting at 100 keeps the stored values apart from 0, the built-in default, so a lost
        // key cannot pass for a stored one.
        for (int i = 0; i < keys.Length; i++) Prefs.SetInt(keys[i], i + 100);
        Prefs.SetFloat("f", 0.1f);
        Prefs.SetFloat("big", float.MaxValue);
        Prefs.SetString("text", "line1\nline2 'quoted' ü");
        Prefs.SetInt("overwritten", 1);
        // A key holds one value of one kind: writing text replaces the int, so the int read after
        // reopening gives its default of -1.
        Prefs.SetString("overwritten", "now text");
        Prefs.SetInt("min", int.MinValue);
        Prefs.Save();

        KeyValueStore.CloseCurrent();
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 100, Prefs.GetInt(keys[i]));
        // Float equality is exact here, so a store that rounded on its way to the file would fail.
        Assert.Equal(0.1f, Prefs.GetFloat("f"));
        Assert.Equal(float.MaxValue, Prefs.GetFloat("big"));
        Assert.Equal("line1\nline2 'quoted' ü", Prefs.GetString("text"));
        Assert.Equal("now text", Prefs.GetString("overwritten"));
        Assert.Equal(-1, Prefs.GetInt("overwritten", -1));
        Assert.Equal(int.MinValue, Prefs.GetInt("min"));
        // The store made no file of its own for any key.
        Assert.All(Directory.GetFiles(host.DataFolder, "*", SearchOption.AllDirectories),
            f => Assert.StartsWith("saves.db", Path.GetFileName(f)));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllReachTheFile()
    {
        using var host = new TestHost();
        Prefs.SetInt("a", 1);
        Prefs.SetFloat("b", 2f);
        Prefs.SetString("c", "3");
        Prefs.DeleteKey("b");
        // Deleting a key that was never written must pass quietly.
        Prefs.DeleteKey("not there");
        Assert.False(Prefs.HasKey("b"));
        Assert.Equal(-1f, Prefs.GetFloat("b", -1f));

        KeyValueStore.CloseCurrent();
        Assert.True(Prefs.HasKey("a"));
        Assert.False(Prefs.HasKey("b"));
        Assert.True(Prefs.HasKey("c"));

        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("a"));
        // Reopening shows that the deletion reached the file and did not just empty the values in
        // memory.
        KeyValueStore.CloseCurrent();
        Assert.False(Prefs.HasKey("a"));
        Assert.False(Prefs.HasKey("c"));
        // The emptied store must still accept and keep new writes.
        Prefs.SetInt("after", 5);
        KeyValueStore.CloseCurrent();
        Assert.Equal(5, Prefs.GetInt("after"));
    }

    [Fact]
    public void StoreFollowsTheDataFolderAfterClose()
    {
        using var host = new TestHost();
        Prefs.SetInt("here", 1);
        var other = Path.Combine(host.DataFolder, "other");
        // The close comes before the folder change, because the folder is looked up when the store
        // is next opened; the HasKey call below is what opens it in the new place.
        KeyValueStore.CloseCurrent();
        Application.SetDataFolder(other);
        Assert.False(Prefs.HasKey("here"));
        Prefs.SetInt("there", 2);
        // The test never creates this folder, so opening the store there has to create it along
        // with the file.
        Assert.True(File.Exists(Path.Combine(other, "saves.db")));
        KeyValueStore.CloseCurrent();
        Application.SetDataFolder(host.DataFolder);
        // Back in the first folder the old value is found and the other folder's key is not, so
        // the two stores share nothing.
        Assert.Equal(1, Prefs.GetInt("here"));
        Assert.False(Prefs.HasKey("there"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("foreign table")]
    [InlineData("foreign columns")]
    public void BrokenFileIsMovedAsideAndAFreshStoreStarts(string damage)
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataFolder, "saves.db");
        Prefs.SetString("progress", "kept?");
        // Some 40,000 characters of filler spread the file over many database pages, so cutting it
        // to a third really loses data.
        for (int i = 0; i < 200; i++) Prefs.SetString($"filler{i}", new string('x', 200));
        // The store is closed first so that the file is complete and no longer held open while the
        // test damages it.
        KeyValueStore.CloseCurrent();

        switch (damage)
        {
            case "garbage":
                File.WriteAllText(path, "this is not a database at all, just some words written over it");
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(path);
                // The first third is kept, so the file still begins like a proper database and the
                // damage lies further in.
                File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 3).ToArray());
                break;
            case "foreign table":
                File.Delete(path);
                // Pooling is off so that disposing the connection releases the file; a pooled one
                // could hold it open while the store tries to move it.
                using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The table name and columns look right here, and the row carries the kind 99;
                    // the store is still expected to set the file aside.
                    cmd.CommandText = "CREATE TABLE kv (key TEXT PRIMARY KEY, kind INTEGER, value); INSERT INTO kv VALUES ('x', 99, 'y');";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "foreign columns":
                File.Delete(path);
                using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // A valid database whose kv table has other columns, so being readable by
                    // SQLite is not enough.
                    cmd.CommandText = "CREATE TABLE kv (name TEXT, data BLOB); INSERT INTO kv VALUES ('x', x'00');";
                    cmd.ExecuteNonQuery();
                }
                break;
        }

        // This read opens the damaged file, and the default comes back because the replacement
        // store starts empty.
        Assert.Equal("fresh", Prefs.GetString("progress", "fresh"));
        Assert.True(host.Logged("is broken or unreadable"));
        // Read before the next close, since it belongs to the store instance that did the moving;
        // the file is kept under a new name, not deleted.
        var moved = KeyValueStore.Current.MovedAsideTo;
        Assert.NotNull(moved);
        Assert.True(File.Exists(moved));
        Assert.Matches(@"saves\.db\.broken-\d{8}-\d{6}", Path.GetFileName(moved));

        // The fresh store works and lasts.
        Prefs.SetInt("new", 3);
        KeyValueStore.CloseCurrent();
        Assert.Equal(3, Prefs.GetInt("new"));
        // The reopened store must be backed by its file, not merely working from memory.
        Assert.True(KeyValueStore.Current.IsPersistent);
    }

    [Fact]
    public void StoreReopenedAfterTheWritingProcessWasKilledKeepsEveryReportedWrite()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataFolder, "killed.db");
        var probe = Path.Combine(AppContext.BaseDirectory, "StoreKillProbe.dll");
        Assert.True(File.Exists(probe), $"probe missing at {probe}");

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The variable names the host that runs the tests when the dotnet command line sets it;
        // otherwise dotnet is looked up on the path.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(path);

        // Starts below the first index, so a probe that reports nothing is caught by the check
        // after the kill.
        int lastReported = -1;
        using (var child = Process.Start(psi)!)
        {
            // Error output is read and dropped, because a child whose redirected pipe fills up
            // would block and stop writing.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Let it get well into its loop, then kill it without warning in the middle of writing.
            while (lastReported < 1500 && DateTime.UtcNow < deadline)
            {
                var line = child.StandardOutput.ReadLine();
                // A null line means the child closed its output, so there is nothing more to wait
                // for.
                if (line is null) break;
                lastReported = int.Parse(line, CultureInfo.InvariantCulture);
            }
            child.Kill();
            child.WaitForExit();
            // Exit code 0 would mean that the probe finished by itself, and the test would then
            // prove nothing about a kill.
            Assert.False(child.ExitCode == 0, "the probe ran to its end instead of being killed");
        }
        Assert.True(lastReported >= 1500, $"probe reported only {lastReported} writes");

        using var store = new KeyValueStore(path);
        // The file left by the kill must open as it is, without being set aside as broken.
        Assert.Null(store.MovedAsideTo);
        // The bound is inclusive, as the last index read was already reported as written.
        for (int i = 0; i <= lastReported; i++)
        {
            var key = $"key{i}";
            // The kind follows the index: 3 is read as the int 3, 4 as the float 2.0 and 5 as the
            // text "value 5". The defaults differ from these, so a missing key fails.
            switch (i % 3)
            {
                case 0: Assert.Equal(i, store.GetInt(key, -1)); break;
                case 1: Assert.Equal(i * 0.5f, store.GetFloat(key, -1f)); break;
                default: Assert.Equal($"value {i}", store.GetString(key, "missing")); break;
            }
        }
        // Only a lower bound can be given, since the child may have written further than the last
        // line read here; a missing counter reads as -1 and fails.
        Assert.InRange(store.GetInt("counter", -1), lastReported, int.MaxValue);
        Assert.False(host.Logged("broken"));
    }
}
