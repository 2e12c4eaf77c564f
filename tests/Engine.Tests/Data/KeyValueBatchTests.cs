using Microsoft.Data.Sqlite;
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Data;

/// <summary>Several writes committed together: all of them reach the file, or none.</summary>
public class KeyValueBatchTests
{
    [Fact]
    public void ABatchOfMixedWritesAndDeletesIsReadAtOnceAndAfterReopen()
    {
        using var host = new TestHost();
        Prefs.SetInt("gone", 9);
        Prefs.SetInt("medals", 3);
        var batch = Prefs.Batch().SetInt("medals", 10).SetFloat("time", 1.5f).SetString("name", "x'; --").DeleteKey("gone").SetInt("medals", 12);
        Assert.Equal(5, batch.Count);
        // Nothing shows before the commit.
        Assert.Equal(3, Prefs.GetInt("medals"));
        batch.Commit();
        Assert.Equal(12, Prefs.GetInt("medals"));
        Assert.False(Prefs.HasKey("gone"));

        KeyValueStore.CloseCurrent();
        Assert.Equal(12, Prefs.GetInt("medals"));
        Assert.Equal(1.5f, Prefs.GetFloat("time"));
        Assert.Equal("x'; --", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Throws<InvalidOperationException>(batch.Commit);
    }

    // A value set again unchanged is not written again, but only once it is known to be in the
    // file: set again after the file refused it, it goes in.
    [Fact]
    public void AValueTheFileRefusedIsWrittenWhenSetAgainUnchanged()
    {
        using var host = new TestHost();
        Prefs.SetInt("kept", 3);
        void OnOther(string sql)
        {
            using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = KeyValueStore.CurrentPath, Pooling = false }.ToString());
            other.Open();
            using var c = other.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }
        OnOther("CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'score' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        Prefs.SetInt("score", 5);
        Assert.True(host.Logged("could not be written"));
        OnOther("DROP TRIGGER refuse");
        Prefs.SetInt("score", 5);
        Prefs.SetInt("kept", 3);
        KeyValueStore.CloseCurrent();
        Assert.Equal(5, Prefs.GetInt("score"));
        Assert.Equal(3, Prefs.GetInt("kept"));
    }

    [Fact]
    public void ABatchThatFailsPartWayLeavesNoneOfItsWritesInTheFile()
    {
        using var host = new TestHost();
        Prefs.SetInt("flag", 0);
        Prefs.SetInt("before", 1);
        // A second connection makes the file refuse one key, as a full disk would refuse a page.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = KeyValueStore.CurrentPath, Pooling = false }.ToString()))
        {
            other.Open();
            using var c = other.CreateCommand();
            c.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'refused' BEGIN SELECT RAISE(ABORT, 'refused'); END";
            c.ExecuteNonQuery();
        }
        Prefs.Batch().SetInt("flag", 1).SetInt("refused", 5).SetInt("after", 2).Commit();
        Assert.True(host.Logged("could not be written"));
        // The game plays on from memory, but the file holds the state from before the batch.
        Assert.Equal(1, Prefs.GetInt("flag"));
        KeyValueStore.CloseCurrent();
        Assert.Equal(0, Prefs.GetInt("flag"));
        Assert.Equal(1, Prefs.GetInt("before"));
        Assert.False(Prefs.HasKey("after"));
        // Single writes still work on the same connection once the batch has gone.
        Prefs.SetInt("single", 7);
        KeyValueStore.CloseCurrent();
        Assert.Equal(7, Prefs.GetInt("single"));
    }

    [Fact]
    public void AnEmptyBatchCommitsNothing()
    {
        using var host = new TestHost();
        Prefs.Batch().Commit();
        KeyValueStore.CloseCurrent();
        Assert.Empty(KeyValueStore.Current.Keys);
    }
}
