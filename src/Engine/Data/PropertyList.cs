/*
 * Turns XML property list text into a tree of dictionaries, lists and strings, and writes such
 * trees back out as XML. Parse walks a forward-only XmlReader: MoveToElement finds the next tag,
 * ReadValue picks a reader by tag name, and ReadDict and ReadArray call ReadValue again for what
 * they hold. That shared reader is the only state, and the contract between these methods is its
 * position: each value reader starts on its opening tag and returns with the reader just past its
 * closing tag. Load wraps the parse for game resources and turns a missing or malformed one into a
 * logged null, while the parse methods throw PropertyListException. ToXml goes the other way, with
 * WriteValue recursing over the runtime types of the values.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;

namespace Vanguard.Engine;

/// <summary>A property list that could not be read; the message names the line.</summary>
public sealed class PropertyListException : Exception
{
    /// <summary>
    /// Counts from 1; 0 means that no line is known, as for errors raised while writing.
    /// </summary>
    public int LineNumber { get; }
    public PropertyListException(string message, int lineNumber = 0, Exception? inner = null) : base(message, inner)
    {
        LineNumber = lineNumber;
    }
}

/// <summary>
/// XML property lists, read into nested tables: a dict is a <c>Dictionary&lt;string, object&gt;</c>
/// (in file order), an array a <c>List&lt;object&gt;</c>, and every leaf a string (numbers and dates
/// as their text, booleans as "true"/"false", data as its base64 text). Readers convert numbers
/// themselves with <see cref="Invariant"/>. DTDs are ignored and nothing is ever fetched.
/// </summary>
public static class PropertyList
{
    /// <summary>
    /// Only written, never needed for reading: the reader settings skip any document type.
    /// </summary>
    private const string DocType =
        "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">";

    private static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = false,   // whitespace inside <string> is part of the value
    };

    /// <summary>Parses a property list text into its value tree.</summary>
    /// <exception cref="PropertyListException">The text is not a well-formed property list.</exception>
    public static object Parse(string xml)
    {
        // Checked up front so that blank text gets a plain message instead of the XML parser's own
        // error about a missing root.
        if (string.IsNullOrWhiteSpace(xml)) throw new PropertyListException("Property list is empty", 1);
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), ReaderSettings());
            var info = (IXmlLineInfo)reader;
            // A new reader stands before the first node, so this steps over the declaration and
            // document type to the root tag.
            if (!MoveToElement(reader))
                throw new PropertyListException("Property list has no root element", Line(info));
            object result;
            // The plist wrapper is optional: text whose root is directly a dict or another value
            // element is read by the else branch.
            if (reader.LocalName == "plist")
            {
                if (reader.IsEmptyElement)
                    throw new PropertyListException($"Property list at line {Line(info)} holds no value", Line(info));
                // Kept before reading on, because the reader's line moves with it and the error
                // should point at the opening tag.
                int plistLine = Line(info);
                reader.Read();
                // An end tag here is the closing plist tag, as in <plist></plist>, so there is no
                // value to read.
                if (!MoveToElement(reader, allowEnd: true) || reader.NodeType == XmlNodeType.EndElement)
                    throw new PropertyListException($"Property list at line {plistLine} holds no value", plistLine);
                result = ReadValue(reader, info);
                // The value reader has stopped just past the first value, so the next tag should
                // be the closing plist tag; another opening tag means a second value.
                if (MoveToElement(reader, allowEnd: true) && reader.NodeType == XmlNodeType.Element)
                    throw new PropertyListException(
                        $"Property list has a second value <{reader.LocalName}> at line {Line(info)}; only one is allowed", Line(info));
            }
            else
            {
                result = ReadValue(reader, info);
            }
            // Let the reader see the rest of the text, so trailing damage is reported too.
            while (reader.Read()) { }
            return result;
        }
        catch (XmlException e)
        {
            throw new PropertyListException($"Property list is not well-formed XML at line {e.LineNumber}: {e.Message}", e.LineNumber, e);
        }
    }

    /// <summary>Parses a property list whose root is a dict.</summary>
    public static Dictionary<string, object> ParseDictionary(string xml)
        => Parse(xml) as Dictionary<string, object>
           ?? throw new PropertyListException("Property list's root is not a dict", 1);

    /// <summary>
    /// Loads a property list resource ("Plists/GameConfigurations") as its root dict; null, with a log
    /// line, when the resource is missing or malformed.
    /// </summary>
    public static Dictionary<string, object>? Load(string resourcePath)
    {
        // Only PropertyListException is caught below, which covers malformed XML and a root that
        // is not a dict; other exceptions reach the caller.
        var asset = Resources.LoadText(resourcePath);
        if (asset is null)
        {
            Log.Error($"Property list '{resourcePath}' was not found among the resources");
            return null;
        }
        try { return ParseDictionary(asset.text); }
        catch (PropertyListException e)
        {
            Log.Error($"Property list '{resourcePath}' could not be read: {e.Message}");
            return null;
        }
    }

    // ---- reading ----

    private static int Line(IXmlLineInfo info) => info.HasLineInfo() ? info.LineNumber : 0;

    /// <summary>Skips text, whitespace and declarations up to the next element (or end element when allowed).</summary>
    private static bool MoveToElement(XmlReader reader, bool allowEnd = false)
    {
        // The current node is tested before the reader advances. The value readers leave the
        // reader already on the following node, so reading first would skip an element, and
        // calling this again on a found element does not move it.
        do
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    return true;
                case XmlNodeType.EndElement when allowEnd:
                    return true;
                // Indentation between tags passes, but other text outside a leaf is an error: in
                // <array>5<integer>6</integer></array> the 5 is reported rather than dropped.
                case XmlNodeType.Text or XmlNodeType.CDATA:
                    if (!string.IsNullOrWhiteSpace(reader.Value))
                        throw new PropertyListException(
                            $"Unexpected text \"{Short(reader.Value)}\" at line {Line((IXmlLineInfo)reader)}", Line((IXmlLineInfo)reader));
                    break;
            }
        } while (reader.Read());
        // The input ended without a matching tag.
        return false;
    }

    /// <summary>Reads the value element the reader stands on and leaves the reader after it.</summary>
    private static object ReadValue(XmlReader reader, IXmlLineInfo info)
    {
        // Taken before any reading, since the leaf readers move past the element and still need
        // its opening line for their messages.
        int line = Line(info);
        string name = reader.LocalName;
        switch (name)
        {
            case "dict": return ReadDict(reader, info);
            case "array": return ReadArray(reader, info);
            case "true":
            case "false":
                // The tag name itself becomes the value, so <true/> yields the string "true", not
                // a bool.
                SkipElement(reader, name, line);
                return name;
            case "string":
            case "integer":
            case "real":
            case "date":
            case "data":
            {
                // Whitespace counts only in a string. Data loses all of it, because base64 is
                // often wrapped over lines, and the others are trimmed, so <integer> 12 </integer>
                // gives "12". No number, date or base64 check happens here.
                var text = ReadLeafText(reader, name, line);
                return name switch
                {
                    "string" => text,
                    "data" => string.Concat(text.Where(c => !char.IsWhiteSpace(c))),
                    _ => text.Trim(),
                };
            }
            // ReadDict consumes its own keys, so one arriving here stands in an array or at the
            // root.
            case "key":
                throw new PropertyListException($"<key> at line {line} stands outside a dict", line);
            default:
                throw new PropertyListException($"Unknown property list element <{name}> at line {line}", line);
        }
    }

    /// <summary>
    /// Expects strict pairs of a key and a value, and reads until the dict's end tag.
    /// </summary>
    private static Dictionary<string, object> ReadDict(XmlReader reader, IXmlLineInfo info)
    {
        int line = Line(info);
        var dict = new Dictionary<string, object>(StringComparer.Ordinal);
        // A self-closed <dict/> has no end tag node, so the loop below would wait for one that
        // belongs to the parent.
        if (reader.IsEmptyElement) { reader.Read(); return dict; }
        reader.Read();
        while (true)
        {
            if (!MoveToElement(reader, allowEnd: true))
                throw new PropertyListException($"<dict> opened at line {line} is never closed", line);
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                if (reader.LocalName != "dict")
                    throw new PropertyListException($"</{reader.LocalName}> at line {Line(info)} closes a <dict> opened at line {line}", Line(info));
                reader.Read();
                return dict;
            }
            int keyLine = Line(info);
            if (reader.LocalName != "key")
                throw new PropertyListException(
                    $"<{reader.LocalName}> at line {keyLine} in the dict opened at line {line} has no <key> before it", keyLine);
            var key = ReadLeafText(reader, "key", keyLine);
            // Catches a key followed by the end of the dict or by another key, so
            // <key>a</key><key>b</key> blames "a" and its line rather than the tag after it.
            if (!MoveToElement(reader, allowEnd: true) || reader.NodeType == XmlNodeType.EndElement || reader.LocalName == "key")
                throw new PropertyListException($"Key \"{Short(key)}\" at line {keyLine} has no value", keyLine);
            // A repeated key replaces the earlier value, so the last one wins. Keys compare
            // ordinally, so "Gold" and "gold" are separate entries.
            dict[key] = ReadValue(reader, info);
        }
    }

    private static List<object> ReadArray(XmlReader reader, IXmlLineInfo info)
    {
        int line = Line(info);
        var list = new List<object>();
        // As for a dict, the self-closed form has no end tag to meet and must be stepped over
        // here.
        if (reader.IsEmptyElement) { reader.Read(); return list; }
        reader.Read();
        while (true)
        {
            if (!MoveToElement(reader, allowEnd: true))
                throw new PropertyListException($"<array> opened at line {line} is never closed", line);
            if (reader.NodeType == XmlNodeType.EndElement)
            {
                if (reader.LocalName != "array")
                    throw new PropertyListException($"</{reader.LocalName}> at line {Line(info)} closes an <array> opened at line {line}", Line(info));
                reader.Read();
                return list;
            }
            // ReadValue either moves past the element or throws, which is what lets this loop
            // progress to the end tag.
            list.Add(ReadValue(reader, info));
        }
    }

    /// <summary>Reads the text of a leaf element; child elements are an error.</summary>
    private static string ReadLeafText(XmlReader reader, string name, int line)
    {
        if (reader.IsEmptyElement) { reader.Read(); return ""; }
        // Text can arrive in several nodes, so the pieces are joined: a<![CDATA[<]]>b becomes
        // "a<b".
        var sb = new StringBuilder();
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.Whitespace:
                case XmlNodeType.SignificantWhitespace:
                    sb.Append(reader.Value);
                    break;
                // Child elements throw below, so the first end tag met is this leaf's own. The
                // extra read steps past it, as callers expect.
                case XmlNodeType.EndElement:
                    reader.Read();
                    return sb.ToString();
                case XmlNodeType.Element:
                    throw new PropertyListException(
                        $"<{reader.LocalName}> at line {Line((IXmlLineInfo)reader)} is inside <{name}> opened at line {line}, which holds only text",
                        Line((IXmlLineInfo)reader));
            }
        }
        throw new PropertyListException($"<{name}> opened at line {line} is never closed", line);
    }

    /// <summary>
    /// Accepts &lt;true/&gt;, &lt;true&gt;&lt;/true&gt; and one holding only whitespace; text or a
    /// child element inside throws.
    /// </summary>
    private static void SkipElement(XmlReader reader, string name, int line)
    {
        if (reader.IsEmptyElement) { reader.Read(); return; }
        var text = ReadLeafText(reader, name, line);
        if (!string.IsNullOrWhiteSpace(text))
            throw new PropertyListException($"<{name}/> at line {line} must be empty", line);
    }

    /// <summary>
    /// Keeps quoted text in messages to 40 characters, plus "..." when it was cut.
    /// </summary>
    private static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";

    // ---- writing ----

    /// <summary>
    /// Writes a value tree as a standard XML property list. Dictionaries become dicts (keys as text),
    /// lists and other sequences arrays, strings strings, booleans true/false, whole numbers integers,
    /// other numbers reals, dates ISO dates and byte arrays data.
    /// </summary>
    public static string ToXml(object value)
    {
        var settings = new XmlWriterSettings
        {
            Indent = true,
            IndentChars = "\t",
            OmitXmlDeclaration = true,
            NewLineChars = "\n",
            NewLineHandling = NewLineHandling.Entitize,   // a "\r" inside a string survives the round trip
        };
        var sb = new StringBuilder();
        // The header is written by hand because an XmlWriter over a StringBuilder would declare
        // UTF-16. The text claims UTF-8, so it should be saved in that encoding.
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n").Append(DocType).Append('\n');
        try
        {
            // Disposing the writer flushes its buffer into the StringBuilder, so it must close
            // before the final newline is appended and the text is taken.
            using (var w = XmlWriter.Create(sb, settings))
            {
                w.WriteStartElement("plist");
                w.WriteAttributeString("version", "1.0");
                WriteValue(w, value, 0);
                w.WriteEndElement();
            }
        }
        catch (ArgumentException e)
        {
            // The writer raises ArgumentException for characters XML cannot hold, such as U+0000
            // in a string.
            throw new PropertyListException($"Value cannot be written as a property list: {e.Message}", 0, e);
        }
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Case order matters: strings, byte arrays and dictionaries are sequences too, so they must be
    /// matched before IEnumerable. Parsed trees hold numbers and booleans as strings, so writing
    /// one back turns &lt;integer&gt;5&lt;/integer&gt; into &lt;string&gt;5&lt;/string&gt;.
    /// </summary>
    private static void WriteValue(XmlWriter w, object? value, int depth)
    {
        // The root has depth 0, so values down to depth 256 are written. A collection that
        // contains itself ends here with an exception instead of overflowing the stack.
        if (depth > 256) throw new PropertyListException("Value nests too deeply (a loop?) to be written as a property list");
        switch (value)
        {
            case null:
                throw new PropertyListException("A property list cannot hold a null value");
            case string s:
                w.WriteElementString("string", s);
                break;
            case bool b:
                w.WriteStartElement(b ? "true" : "false");
                w.WriteEndElement();
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                w.WriteElementString("integer", Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case float f:
                // Formatted as a float, not widened to double first, so 0.1f is written as 0.1
                // without extra digits.
                w.WriteElementString("real", f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                w.WriteElementString("real", d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case decimal m:
                w.WriteElementString("real", m.ToString(CultureInfo.InvariantCulture));
                break;
            case DateTime dt:
                // Converted to UTC to match the literal Z; a DateTime of unspecified kind is
                // treated as local time. Fractions of a second are dropped, so 12:30:45.678 UTC is
                // written as 12:30:45Z.
                w.WriteElementString("date", dt.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                break;
            case byte[] data:
                w.WriteElementString("data", Convert.ToBase64String(data));
                break;
            case IDictionary dict:
                w.WriteStartElement("dict");
                foreach (DictionaryEntry e in dict)
                {
                    // Keys of other types are written as text, so a number 1 and a string "1" in
                    // the same table give two equal keys, of which ReadDict would keep the later.
                    w.WriteElementString("key", Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, e.Value, depth + 1);
                }
                w.WriteEndElement();
                break;
            case IEnumerable seq:
                w.WriteStartElement("array");
                foreach (var item in seq) WriteValue(w, item, depth + 1);
                w.WriteEndElement();
                break;
            default:
                // Catches types without a case above; an enum value, for example, lands here and
                // is written by name.
                w.WriteElementString("string", Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }
}
