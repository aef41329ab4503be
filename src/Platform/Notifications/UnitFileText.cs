using System.Globalization;
using System.Text;

namespace TiltRoom.Platform;

/// <summary>
/// Values written into a service manager's unit files so that they read back exactly as given: every word in
/// double quotes with C escapes, "%" doubled (specifiers), and in command lines "$" doubled (variables).
/// </summary>
public static class UnitFileText
{
    /// <summary>One word of a command line (ExecStart=).</summary>
    public static string Argument(string value) => Quote(value, doubleDollar: true);

    /// <summary>A command line of words, each quoted.</summary>
    public static string CommandLine(IEnumerable<string> argv) => string.Join(' ', argv.Select(Argument));

    /// <summary>One assignment of Environment=.</summary>
    public static string Assignment(string name, string value) => Quote(name + "=" + value, doubleDollar: false);

    /// <summary>A free text (Description=): specifiers doubled, line breaks made spaces.</summary>
    public static string Text(string value) =>
        value.Replace("%", "%%", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');

    private static string Quote(string value, bool doubleDollar)
    {
        var sb = new StringBuilder(value.Length + 2).Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                case '%': sb.Append("%%"); break;
                case '$' when doubleDollar: sb.Append("$$"); break;
                case < ' ' or '\x7f': sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }
}
