using System.Text;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The two-language text table: one list of display texts, Japanese or (for every other system language)
/// English, read from the comma-separated text asset and asked for by <see cref="eDISPLAY_NO"/>.
/// </summary>
public static class LanguageScript
{
    private const string CSV_PATH = "Framework/CSV/Language";
    public const int SYSTEM_LANGUAGE_JP = 0;
    public const int SYSTEM_LANGUAGE_NO_JP = 1;

    public enum eDISPLAY_NO
    {
        STAR_GET_TITLE = 0,
        STAR_GET_FIRST_PRIZE,
        STAR_GET_THREE_MORE,
        NO_THANK_YOU,
        OPEN,
        PROGRESS_COMPLETE,
        ITEM_GET,
        LOTTERY,
        GET_STAR,
        GET_PROGRESS,
        COMPLETE,
        LOCALPUSH_ONEDAY,
        LOCALPUSH_TWODAY,
        LOCALPUSH_THREEDAY,
        LOCALPUSH_ONEWEEK,
        ANDROID_LOCALPUSH_CHANNEL_NAME,
        ANDROID_LOCALPUSH_DESCRIPTION,
        COIN_UP,
        ADS_FAILED,
        REVIEW_MESSAGE,
        LOADING_MESSAGE,
    }

    /// <summary>How many entries the asset must hold: one per identifier.</summary>
    public const int ENTRY_COUNT = (int)eDISPLAY_NO.LOADING_MESSAGE + 1;

    private static int _languageNo;
    private static List<string> StrList = [];
    private static bool _ready;

    /// <summary>The column read by <see cref="LoadCsv"/>; setting it reloads nothing.</summary>
    public static int LanguageNo
    {
        get
        {
            EnsureReady();
            return _languageNo;
        }
        set
        {
            EnsureReady();
            _languageNo = value;
        }
    }

    /// <summary>Entries loaded now (21 with a sound asset).</summary>
    public static int Count
    {
        get
        {
            EnsureReady();
            return StrList.Count;
        }
    }

    /// <summary>Switches the texts to a language ("ja" is Japanese, anything else English) and reloads them.</summary>
    public static void Use(string language)
    {
        LanguageNo = language.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? SYSTEM_LANGUAGE_JP : SYSTEM_LANGUAGE_NO_JP;
        Load();
    }

    /// <summary>Rebuilds the table from the asset for the current <see cref="LanguageNo"/>.</summary>
    public static void LoadCsv()
    {
        EnsureReady();
        Load();
    }

    private static void Load() => TextTableLoader.Load(CSV_PATH, _languageNo, ENTRY_COUNT, StrList, static i => ((eDISPLAY_NO)i).ToString());

    /// <summary>
    /// The text of the current language. An id the asset does not reach gives the id's name, so a short or
    /// missing asset shows a placeholder instead of stopping the caller.
    /// </summary>
    public static string GetStr(eDISPLAY_NO e_disp)
    {
        EnsureReady();
        var i = (int)e_disp;
        return i >= 0 && i < StrList.Count ? StrList[i] : e_disp.ToString();
    }

    /// <summary>
    /// Chooses the language from the bound engine's system language and loads the table. Runs on first use;
    /// the application calls it again when it starts anew against another engine.
    /// </summary>
    internal static void ResetState()
    {
        _ready = true;
        StrList = [];
        var lang = GameStore.Engine?.App.SystemLanguage ?? "";
        if (lang.StartsWith("ja", StringComparison.OrdinalIgnoreCase))
        {
            _languageNo = SYSTEM_LANGUAGE_JP;
            Log.Info("SystemLanguage = Japanese");
        }
        else
        {
            _languageNo = SYSTEM_LANGUAGE_NO_JP;
            Log.Info("SystemLanguage = No Japanese");
        }
        Load();
    }

    private static void EnsureReady()
    {
        if (!_ready)
        {
            ResetState();
        }
    }

    /// <summary>
    /// Appends the <paramref name="column"/> cell of every non-empty line. Lines end at LF, CR or CRLF;
    /// cells split at every comma, untrimmed; "\r\n" and then "\n" typed in a cell become a line break.
    /// </summary>
    internal static void Parse(string text, int column, List<string> into, Func<int, string>? placeholder = null)
    {
        placeholder ??= static i => ((eDISPLAY_NO)i).ToString();
        var start = 0;
        while (start <= text.Length)
        {
            var end = DrillBreak.Is(DrillBreak.TextKeepsCr) ? text.IndexOf('\n', start) : text.IndexOfAny(['\r', '\n'], start);
            var line = end < 0 ? text[start..] : text[start..end];
            if (line.Length > 0)
            {
                var cells = SplitCells(line);
                if (column >= 0 && column < cells.Count)
                {
                    into.Add(Unescape(cells[column]));
                }
                else
                {
                    // The line keeps its place (with the id's name, as a missing id reads), so the texts after it stay on their ids.
                    Log.Error("language csv no data : " + line);
                    into.Add(placeholder(into.Count));
                }
            }
            if (end < 0)
            {
                break;
            }
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
    }

    /// <summary>
    /// The cells of a line, split at commas. A cell that starts with a double quote runs to its closing quote,
    /// commas included, and a doubled quote inside it is one quote, as spreadsheets write them.
    /// </summary>
    private static List<string> SplitCells(string line)
    {
        if (!line.Contains('"', StringComparison.Ordinal))
        {
            return [.. line.Split(',')];
        }
        var cells = new List<string>();
        var cell = new StringBuilder();
        var i = 0;
        while (true)
        {
            cell.Clear();
            if (i < line.Length && line[i] == '"')
            {
                for (i++; i < line.Length; i++)
                {
                    if (line[i] != '"')
                    {
                        cell.Append(line[i]);
                    }
                    else if (i + 1 < line.Length && line[i + 1] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        i++;
                        break;
                    }
                }
            }
            var comma = line.IndexOf(',', i);
            cell.Append(line, i, (comma < 0 ? line.Length : comma) - i);
            cells.Add(cell.ToString());
            if (comma < 0)
            {
                return cells;
            }
            i = comma + 1;
        }
    }

    private static string Unescape(string cell)
    {
        if (!cell.Contains('\\', StringComparison.Ordinal))
        {
            return cell;
        }
        var sb = new StringBuilder(cell);
        sb.Replace("\\r\\n", "\n");
        sb.Replace("\\n", "\n");
        return sb.ToString();
    }
}
