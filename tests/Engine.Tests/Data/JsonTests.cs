/*
 * Pins down how text turns into values and back, for JSON trees and for single numbers, dates and
 * booleans. The JSON tests parse into dictionaries, lists and primitives, write them out again and
 * compare the exact text, then check that malformed input reports its place. The Invariant tests
 * cover the three ways of reading: a Try form that returns false, a form with a default, and one
 * that throws FormatException. Number text must not depend on the machine's culture.
 */
using Vanguard.Engine;

namespace Vanguard.Engine.Tests.Data;

public class JsonTests
{
    [Fact]
    public void ParseGivesPlainTreesAndSerializeWritesThemBack()
    {
        // The comma after the last member is deliberate input: the parser accepts it, though a
        // doubled comma inside an array is refused further down.
        const string text = """
            {
              "name": "Économie \"v2\"",
              "banners": [1, 2.5, -3, 1e3, 12345678901234],
              "flags": { "on": true, "off": false, "none": null },
              "nested": [[], {}],
            }
            """;
        var root = Json.ParseObject(text);
        Assert.Equal("Économie \"v2\"", root["name"]);
        var banners = Assert.IsType<List<object?>>(root["banners"]);
        // Whole numbers come back as long, and a fraction or an exponent makes a double, so 1e3 is
        // 1000.0 and not 1000L.
        Assert.Equal(new object?[] { 1L, 2.5, -3L, 1000.0, 12345678901234L }, banners);
        Assert.Equal(new[] { typeof(long), typeof(double), typeof(long), typeof(double), typeof(long) }, banners.Select(b => b!.GetType()));
        var flags = Assert.IsType<Dictionary<string, object?>>(root["flags"]);
        Assert.Equal(true, flags["on"]);
        Assert.Equal(false, flags["off"]);
        Assert.True(flags.ContainsKey("none"));
        Assert.Null(flags["none"]);

        var written = Json.Serialize(root);
        Assert.Equal("""{"name":"Économie \"v2\"","banners":[1,2.5,-3,1000,12345678901234],"flags":{"on":true,"off":false,"none":null},"nested":[[],{}]}""", written);
        // Compares text and not trees, because types can shift on the way: the double 1000.0 is
        // written as 1000 and reads back as a long.
        Assert.Equal(written, Json.Serialize(Json.Parse(written)));
    }

    [Fact]
    public void SerializeWritesNumbersInvariantAndOtherObjectsByTheirFields()
    {
        var value = new Dictionary<string, object?>
        {
            ["f"] = 0.1f,
            ["d"] = 1234.5,
            ["nan"] = float.NaN,
            ["list"] = new[] { 1, 2 },
            ["record"] = new Score { userName = "ab*c", kills = 3 },
        };
        // NaN has no JSON form and becomes null; the float is written as 0.1, without the digits
        // that widening it to double would add; Score is written by its public fields under their
        // own names.
        Assert.Equal("""{"f":0.1,"d":1234.5,"nan":null,"list":[1,2],"record":{"userName":"ab*c","kills":3}}""", Json.Serialize(value));
        // The quoted "7" is converted to fit the int field.
        var back = Json.Deserialize<Score>("""{"userName":"x","kills":"7"}""")!;
        Assert.Equal(("x", 7), (back.userName, back.kills));
    }

    private sealed class Score
    {
        public string userName = "";
        public int kills;
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{", "line 1")]
    [InlineData("{\n  \"a\": 1,\n  \"b\" 2\n}", "line 3")]
    [InlineData("[1, 2,, 3]", "line 1")]
    [InlineData("<html>Bad Gateway</html>", "position 1")]
    [InlineData("{\"a\": tru}", "line 1")]
    public void MalformedJsonGivesAFormatErrorWithItsPlace(string text, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => Json.Parse(text));
        Assert.Contains(fragment, e.Message);
        // The Try form must refuse the same text without throwing and leave null in the out value.
        Assert.False(Json.TryParse(text, out var v));
        Assert.Null(v);
    }

    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    public void IntegersParseInvariant(string text, int expected)
    {
        Assert.Equal(expected, Invariant.ParseInt(text));
        Assert.True(Invariant.TryParseInt(text, out var v));
        Assert.Equal(expected, v);
    }

    /// <summary>
    /// The last row is above int.MaxValue (2147483647), so overflow is treated like any other text
    /// that is not a number, and so is null.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("1,5")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("99999999999")]
    public void NonIntegersAreRefusedOrGiveTheDefault(string? text)
    {
        Assert.False(Invariant.TryParseInt(text, out _));
        // Giving a default is what turns the exception below into a returned value.
        Assert.Equal(-1, Invariant.ParseInt(text, -1));
        var e = Assert.Throws<FormatException>(() => Invariant.ParseInt(text));
        Assert.Contains("not a whole number", e.Message);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("3", 3f)]
    [InlineData("1e-3", 0.001f)]
    [InlineData(" 10.75 ", 10.75f)]
    public void DecimalsUseThePointWhateverTheMachine(string text, float expected)
        => Assert.Equal(expected, Invariant.ParseFloat(text));

    [Theory]
    [InlineData("1,5")]      // a comma is never a decimal mark, nor a thousands separator
    [InlineData("1.000,5")]
    [InlineData("x")]
    public void DecimalsWithOtherMarksAreRefused(string text)
    {
        Assert.False(Invariant.TryParseFloat(text, out _));
        Assert.Equal(9f, Invariant.ParseFloat(text, 9f));
        Assert.Throws<FormatException>(() => Invariant.ParseFloat(text));
    }

    [Fact]
    public void TextFormsReadBackExactly()
    {
        // The hard cases are a fraction with no exact binary form, the smallest positive float and
        // a large exponent; equality is exact, so the text must carry enough digits.
        foreach (var f in new[] { 0.1f, 1f / 3f, -1234.5678f, float.Epsilon, 1e20f })
            Assert.Equal(f, Invariant.ParseFloat(Invariant.ToText(f)));
        // With a digit count the text is padded, keeping the trailing zero.
        Assert.Equal("0.50", Invariant.ToText(0.5f, 2));
        Assert.Equal("-12", Invariant.ToText(-12));
        var when = new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // DateTime equality compares ticks and ignores Kind, so this covers the clock value only.
        Assert.Equal(when, Invariant.ParseDate(Invariant.ToText(when)));
        Assert.Equal("x=1.5", Invariant.Format($"x={1.5}"));
        Assert.True(Invariant.ParseBool("TRUE"));
        // "0" is a recognised false, so the default of true is not used; "maybe" below is not
        // recognised and falls back to it.
        Assert.False(Invariant.ParseBool("0", true));
        Assert.True(Invariant.ParseBool("maybe", true));
    }
}
