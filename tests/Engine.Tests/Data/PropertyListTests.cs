/*
 * Checks that PropertyList reads plist XML into plain dictionaries, lists and strings, writes such
 * trees back, and reports bad input with a line number. Parsed leaves are all text, so numbers,
 * booleans, dates and data are compared as strings. One sample document feeds both the parsing
 * test and the resource loading test. The round trip goes parse, write, parse again, and a
 * recursive helper compares the two trees. Load differs from Parse in that it logs a problem and
 * answers null instead of throwing.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.Data;

public class PropertyListTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, so the XML declaration starts at
    /// the very first character, where XML requires it. The padding inside the integer, the line
    /// breaks inside the data and the double spaces inside the string are deliberate, because each
    /// kind of leaf treats white space differently.
    /// </summary>
    private const string Sample = """
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
        	<!-- waves of the first mission -->
        	<key>Mission1</key>
        	<dict>
        		<key>Waves</key>
        		<array>
        			<dict>
        				<key>Count</key><integer> 5 </integer>
        				<key>Delay</key><real>1.5</real>
        				<key>Spawn</key><string>10.5,0,-3</string>
        			</dict>
        			<array>
        				<string>nested</string>
        				<array/>
        			</array>
        		</array>
        		<key>Boss</key><true/>
        		<key>Night</key><false/>
        		<key>Empty</key><string/>
        		<key>Spaces</key><string>  two  words  </string>
        		<key>Escaped</key><string>&lt;a &amp; b&gt; "q" 'a'</string>
        		<key>When</key><date>2015-06-01T12:00:00Z</date>
        		<key>Blob</key><data>
        			AAEC
        			Aw==
        		</data>
        		<key>NoKeys</key><dict/>
        	</dict>
        </dict>
        </plist>
        """;

    [Fact]
    public void PropertyListWithDoctypeAndNestingParsesAndRoundTrips()
    {
        var root = PropertyList.ParseDictionary(Sample);
        var mission = Assert.IsType<Dictionary<string, object>>(root["Mission1"]);
        var waves = Assert.IsType<List<object>>(mission["Waves"]);
        var wave = Assert.IsType<Dictionary<string, object>>(waves[0]);
        // White space is trimmed from " 5 " here, while the string under Spaces further down must
        // keep its own.
        Assert.Equal("5", wave["Count"]);
        Assert.Equal("1.5", wave["Delay"]);
        // The parser leaves the vector as text; turning "10.5,0,-3" into numbers is up to the
        // caller, through Vector3.Parse.
        Assert.Equal(new Vector3(10.5f, 0f, -3f), Vector3.Parse((string)wave["Spawn"]));
        var inner = Assert.IsType<List<object>>(waves[1]);
        Assert.Equal("nested", inner[0]);
        Assert.Empty(Assert.IsType<List<object>>(inner[1]));
        // An empty true or false element becomes the word itself, since it has no content to read.
        Assert.Equal("true", mission["Boss"]);
        Assert.Equal("false", mission["Night"]);
        Assert.Equal("", mission["Empty"]);
        Assert.Equal("  two  words  ", mission["Spaces"]);
        Assert.Equal("<a & b> \"q\" 'a'", mission["Escaped"]);
        Assert.Equal("2015-06-01T12:00:00Z", mission["When"]);
        // The two indented lines "AAEC" and "Aw==" join into one base64 string with the white
        // space removed; the bytes are not decoded.
        Assert.Equal("AAECAw==", mission["Blob"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object>>(mission["NoKeys"]));
        // Sequences are compared in order, so the keys must come out as the document lists them,
        // not merely be present.
        Assert.Equal(new[] { "Waves", "Boss", "Night", "Empty", "Spaces", "Escaped", "When", "Blob", "NoKeys" }, mission.Keys);

        var written = PropertyList.ToXml(root);
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!DOCTYPE plist PUBLIC", written);
        Assert.Contains("<plist version=\"1.0\">", written);
        // Parsing the written text again shows that escaping, empty containers and key order
        // survive the writer, without fixing its exact layout.
        AssertSameTree(root, PropertyList.Parse(written));
    }

    [Fact]
    public void WriterTurnsTypedValuesIntoTheirElementsAndReadsBackAsText()
    {
        // Each entry takes a different path through the writer. The long lies outside the int
        // range, and the text mixes a carriage return, a tab and "]]>", which XML would alter or
        // reject if they were written raw.
        var tree = new Dictionary<string, object>
        {
            ["int"] = 42,
            ["long"] = -9000000000L,
            ["float"] = 0.1f,
            ["double"] = 2.5,
            ["bool"] = true,
            ["bytes"] = new byte[] { 0, 1, 2, 3 },
            ["date"] = new DateTime(2020, 2, 29, 8, 30, 0, DateTimeKind.Utc),
            ["text"] = "line one\r\nline two\ttab ]]> & <",
            ["list"] = new object[] { "a", 1, new List<string> { "b" } },
        };
        var xml = PropertyList.ToXml(tree);
        Assert.Contains("<integer>42</integer>", xml);
        // The float has to be written in its own short form; widened to a double first, 0.1f would
        // print as 0.10000000149011612.
        Assert.Contains("<real>0.1</real>", xml);
        Assert.Contains("<data>AAECAw==</data>", xml);
        Assert.Contains("<date>2020-02-29T08:30:00Z</date>", xml);
        var back = PropertyList.ParseDictionary(xml);
        Assert.Equal("42", back["int"]);
        Assert.Equal("-9000000000", back["long"]);
        // Compared as a float, so the text only has to lead back to the same value.
        Assert.Equal(0.1f, Invariant.ParseFloat((string)back["float"]));
        Assert.Equal("2.5", back["double"]);
        Assert.Equal("true", back["bool"]);
        Assert.Equal("AAECAw==", back["bytes"]);
        // An XML reader turns a literal CR LF into a single LF, so this holds only if the writer
        // escapes the carriage return.
        Assert.Equal("line one\r\nline two\ttab ]]> & <", back["text"]);
        // An object array and a nested List<string> went in; both read back as List<object>, with
        // the number 1 now the text "1".
        var list = Assert.IsType<List<object>>(back["list"]);
        Assert.Equal("1", list[1]);
        Assert.Equal("b", Assert.IsType<List<object>>(list[2])[0]);
    }

    public static TheoryData<string, string, string> Malformed => new()
    {
        // case, text, fragment the message must contain
        { "unclosed tag", "<plist version=\"1.0\">\n<dict>\n<key>a</key>\n<string>x</string>\n", "line" },
        { "key without value", "<plist>\n<dict>\n<key>a</key>\n<string>x</string>\n<key>orphan</key>\n</dict>\n</plist>", "Key \"orphan\" at line 5 has no value" },
        { "two keys in a row", "<plist><dict>\n<key>a</key>\n<key>b</key><string/></dict></plist>", "Key \"a\" at line 2 has no value" },
        { "value without key", "<plist><dict>\n<string>x</string></dict></plist>", "<string> at line 2" },
        { "unknown element", "<plist>\n<dict>\n<key>a</key>\n<float>1</float>\n</dict>\n</plist>", "Unknown property list element <float> at line 4" },
        { "element inside a leaf", "<plist><dict><key>a</key>\n<string>x<b/>y</string></dict></plist>", "<b> at line 2 is inside <string>" },
        { "mismatched close", "<plist>\n<dict>\n<key>a</key><string>x</array>\n</dict></plist>", "line 3" },
        { "not xml at all", "Count = 5; Delay = 1.5", "line 1" },
        { "json instead", "{ \"a\": 1 }", "line 1" },
        { "empty", "", "empty" },
        { "whitespace only", "  \n\t ", "empty" },
        { "plist without value", "<plist version=\"1.0\">\n</plist>", "holds no value" },
        { "two root values", "<plist>\n<dict/>\n<array/>\n</plist>", "second value <array> at line 3" },
        { "stray text", "<plist>\n<dict>\n<key>a</key>oops<string/></dict></plist>", "Unexpected text \"oops\" at line 3" },
        { "undefined entity", "<plist><string>&bogus;</string></plist>", "line 1" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedPropertyListGivesAClearErrorNamingTheLine(string name, string text, string fragment)
    {
        // Assert.Throws accepts only this exact type, so an exception of the underlying XML reader
        // that got through unwrapped would fail the case.
        var e = Assert.Throws<PropertyListException>(() => PropertyList.Parse(text));
        Assert.Contains(fragment, e.Message);
        // Empty and blank texts have no line to point at; every other case must also carry a
        // positive LineNumber, besides the wording of its message.
        Assert.True(name == "empty" || name == "whitespace only" || e.LineNumber > 0, $"{name}: no line in \"{e.Message}\"");
    }

    [Fact]
    public void ExternalEntitiesAndDtdsAreNeverFetched()
    {
        // A file: entity would leak a local file into the value if DTDs were processed.
        var secret = Path.GetTempFileName();
        File.WriteAllText(secret, "SECRET");
        try
        {
            var text = $"""
                <?xml version="1.0"?>
                <!DOCTYPE plist [ <!ENTITY leak SYSTEM "file://{secret}"> ]>
                <plist><string>&leak;</string></plist>
                """;
            // Sample shows that a DOCTYPE by itself is accepted. Here the entity it declares stays
            // undefined, so using it is an error rather than an empty or expanded value.
            var e = Assert.Throws<PropertyListException>(() => PropertyList.Parse(text));
            Assert.DoesNotContain("SECRET", e.Message);
        }
        finally { File.Delete(secret); }
    }

    [Fact]
    public void LoadReadsAResourceOrLogsAndAnswersNull()
    {
        using var host = new TestHost();
        var root = Path.Combine(host.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Plists"));
        File.WriteAllText(Path.Combine(root, "Plists", "Good.plist"), Sample);
        File.WriteAllText(Path.Combine(root, "Plists", "Broken.plist"), "<plist><dict><key>a</key></dict></plist>");
        // Well formed, but Load answers a dictionary, so an array at the root has to be refused as
        // well.
        File.WriteAllText(Path.Combine(root, "Plists", "List.plist"), "<plist><array/></plist>");
        // Must be set before the first Load, because the names below are relative to this folder
        // and leave out the .plist extension.
        Resources.RootFolder = root;

        Assert.True(PropertyList.Load("Plists/Good")!.ContainsKey("Mission1"));

        Assert.Null(PropertyList.Load("Plists/Missing"));
        Assert.True(host.Logged("Property list 'Plists/Missing' was not found"));

        Assert.Null(PropertyList.Load("Plists/Broken"));
        Assert.True(host.Logged("Property list 'Plists/Broken' could not be read: Key \"a\" at line 1 has no value"));

        Assert.Null(PropertyList.Load("Plists/List"));
        Assert.True(host.Logged("root is not a dict"));
    }

    /// <summary>
    /// Walks both trees together and fails at the first difference. The type checks are exact, so a
    /// container of another type does not pass even when its contents match.
    /// </summary>
    private static void AssertSameTree(object expected, object actual)
    {
        switch (expected)
        {
            case Dictionary<string, object> d:
                var ad = Assert.IsType<Dictionary<string, object>>(actual);
                // Comparing the keys first, order included, means the lookup of ad[k] below cannot
                // miss.
                Assert.Equal(d.Keys, ad.Keys);
                foreach (var k in d.Keys) AssertSameTree(d[k], ad[k]);
                break;
            case List<object> l:
                var al = Assert.IsType<List<object>>(actual);
                // Equal counts keep the index loop within both lists.
                Assert.Equal(l.Count, al.Count);
                for (int i = 0; i < l.Count; i++) AssertSameTree(l[i], al[i]);
                break;
            default:
                // Leaves read back as text; booleans come back as true/false elements, so stay "true"/"false".
                Assert.Equal(expected, actual);
                break;
        }
    }
}
