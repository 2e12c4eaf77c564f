/*
 * Checks three small helpers: the CSV reader, the parsing of mission names and the key logger. The
 * CSV test writes each case into a resource folder below the host's data folder, points
 * Resources.RootFolder at it and compares the rows read with the expected ones.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Boot;

public class DataToolsTests
{
    /// <summary>
    /// Expected values follow header order and carry their type: 3 is an int, 2.5f a float, and the
    /// quoted 2,5 stays text, neither 2.5 nor 25.
    /// </summary>
    public static IEnumerable<object[]> CsvCases()
    {
        object[] Case(string why, string text, object[][] rows) => new object[] { why, text, rows };
        yield return Case("header only", "Name,Count", Array.Empty<object[]>());
        yield return Case("numbers and texts", "Name,Count,Rate\nAlpha,3,2.5\n", new[] { new object[] { "Alpha", 3, 2.5f } });
        yield return Case("a quoted comma", "Name,Count,Rate\n\"Bravo, Two\",\"4\",\"2,5\"", new[] { new object[] { "Bravo, Two", 4, "2,5" } });
        yield return Case("empty first field skipped", "Name,Count,Rate\n,1,1\nCharlie,2,-0.5", new[] { new object[] { "Charlie", 2, -0.5f } });
        yield return Case("extra fields dropped", "Name,Count\nDelta,5,extra,more", new[] { new object[] { "Delta", 5 } });
        // The C# literals stand for Ec\ho and 1\2. The second gives the int 12, so backslashes
        // must go before the number is read.
        yield return Case("backslashes removed", "Name,Count\nEc\\ho,1\\2", new[] { new object[] { "Echo", 12 } });
        // The four rows are separated by \r\n, \n\r, \n and \r, and no pair may produce an empty
        // row in between.
        yield return Case("every line end", "Name,Count\r\nA,1\n\rB,2\nC,3\rD,4", new[]
            { new object[] { "A", 1 }, new object[] { "B", 2 }, new object[] { "C", 3 }, new object[] { "D", 4 } });
    }

    [Theory]
    [MemberData(nameof(CsvCases))]
    public void CsvRowsAreKeyedByTheHeaderWithNumbersReadInTheInvariantCulture(string why, string text, object[][] rows)
    {
        using var host = new TestHost();
        var root = Path.Combine(host.DataFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        File.WriteAllText(Path.Combine(root, "Data", "Table.csv"), text);
        Resources.RootFolder = root;
        var header = text.Split('\r', '\n')[0].Split(',');
        var read = ZQR_CSVReader.Read("Data/Table");
        Assert.True(rows.Length == read.Count, why);
        for (int i = 0; i < rows.Length; i++)
        {
            // Comparing the counts proves that extra fields are dropped and not stored under some
            // other key.
            Assert.Equal(rows[i].Length, read[i].Count);
            for (int j = 0; j < rows[i].Length; j++) Assert.Equal(rows[i][j], read[i][header[j]]);
        }
    }

    [Fact]
    public void AMissingCsvGivesAnEmptyListAndALogLine()
    {
        using var host = new TestHost();
        Assert.Empty(ZQR_CSVReader.Read("Data/NoSuchTable"));
        Assert.True(host.Logged("CSV resource \"Data/NoSuchTable\" is missing"));
    }

    /// <summary>
    /// Text such as 2 is refused, although the standard Enum.TryParse would accept a number.
    /// </summary>
    [Theory]
    [InlineData("k_Peochar_M2", true, GameState.AllMissions.k_Peochar_M2)]
    [InlineData("K_PEOCHAR_M2", false, GameState.AllMissions.k_None)]
    [InlineData("k_peochar_m2", false, GameState.AllMissions.k_None)]
    [InlineData("2", false, GameState.AllMissions.k_None)]
    [InlineData("", false, GameState.AllMissions.k_None)]
    public void TryParseTakesExactMemberNamesOnly(string text, bool parsed, GameState.AllMissions expected)
    {
        Assert.Equal(parsed, GameState.AllMissions.k_Tutorial.TryParse(text, out var value));
        // After a refusal the out value must be the enum's default.
        Assert.Equal(parsed ? expected : default, value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheKeyLoggerActsOnlyBehindTheDebugGate(bool gate)
    {
        using var host = new TestHost();
        // Set before the logger exists, so its whole life runs under one gate value.
        Debug.isDebugBuild = gate;
        var logger = new GameObject("Keys").AddComponent<KeyCodeDebugger>();
        host.Step();
        host.Tap(KeyCode.G);
        Assert.Equal(gate ? "G" : "none", logger.lastKey);
        Assert.Equal(gate, host.Logged("KeyCode down: G"));
        Assert.Equal(gate, GuiDrawList.Commands.Any(c => c.kind == GuiCommandKind.Label && c.text == "Last Key Pressed = G"));
    }
}
