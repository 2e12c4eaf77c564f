using System.Globalization;
using System.Text;

namespace Vanguard.Game;

/// <summary>
/// The JSON text form the leaderboard service is sent: "{" members "}", members joined by ", ",
/// name and value by ":", strings escaped down to pure ASCII so the body goes as ASCII bytes.
/// </summary>
public static class ServiceJson
{
    /// <summary>Writes an object of string and integer members, in the given order.</summary>
    public static string Object(params (string name, object value)[] members)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < members.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            AppendString(sb, members[i].name);
            sb.Append(':');
            switch (members[i].value)
            {
                case string s: AppendString(sb, s); break;
                case int n: sb.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                case long n: sb.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException("Only strings and integers are written: " + members[i].name);
            }
        }
        return sb.Append('}').ToString();
    }

    public static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < 32 || c > 126) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    public static byte[] AsciiBytes(string json) => Encoding.ASCII.GetBytes(json);
}
