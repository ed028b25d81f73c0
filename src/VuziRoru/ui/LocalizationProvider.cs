using Engine.Diagnostics;
using Engine.Resources;

namespace VuziRoru.Ui;

/// <summary>
/// Texts in the player's language from the comma-separated table "Localization": the first line names the columns
/// (keys, then one language per column, as the system names languages, e.g. "English", "German"); every further
/// line is a key and its texts. A cell may be written in double quotes to hold commas (a doubled quote inside
/// stands for one); unquoted cells are taken as they stand, trimmed.
/// </summary>
public sealed class LocalizationProvider : ILocalizationProvider
{
    /// <summary>The table's resource file.</summary>
    public const string ResourceName = "Localization.csv";

    static LocalizationProvider? _instance;

    readonly Dictionary<string, string> _dictionary = new(StringComparer.Ordinal);
    // languages whose players read another language's column
    readonly Dictionary<string, string> _castDic = new(StringComparer.Ordinal) { ["Russian"] = "English" };

    /// <summary>Loads the table from the resources and becomes <see cref="Instance"/>.</summary>
    /// <param name="resources">Where the table file is read from.</param>
    /// <param name="systemLanguage">The language's English name, as <c>ApplicationInfo.SystemLanguage</c> gives it.</param>
    /// <exception cref="ContentException">The table file is missing or unreadable.</exception>
    public LocalizationProvider(IResources resources, string systemLanguage)
        : this(LoadTable(resources), systemLanguage) { }

    /// <summary>Reads <paramref name="table"/> (the file's text) and, unless <paramref name="becomeInstance"/> is false, becomes <see cref="Instance"/>.</summary>
    /// <param name="table">The table's text.</param>
    /// <param name="systemLanguage">The language's English name.</param>
    /// <param name="becomeInstance">False leaves <see cref="Instance"/> alone (checking a table while a game runs).</param>
    public LocalizationProvider(string table, string systemLanguage, bool becomeInstance = true)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(systemLanguage);
        var language = _castDic.TryGetValue(systemLanguage, out var cast) ? cast : systemLanguage;
        var lineEnd = table.IndexOf('\n');
        var header = SplitCells(lineEnd < 0 ? table : table[..lineEnd]);
        var column = 1;
        for (var c = 1; c < header.Count; c++)
        {
            if (header[c] != language) continue;
            column = c;
            Log.Info("Current language is " + language);
            break;
        }
        Language = column < header.Count ? header[column] : "";
        foreach (var line in table.Split('\n'))
        {
            var cells = SplitCells(line);
            if (cells.Count <= column) continue;
            _dictionary[cells[0]] = cells[column];
        }
        if (becomeInstance) Interlocked.Exchange(ref _instance, this);
    }

    /// <summary>The provider constructed last; null before the first.</summary>
    public static LocalizationProvider? Instance => Volatile.Read(ref _instance);

    /// <summary>The name of the column the texts come from ("" for a table without language columns).</summary>
    public string Language { get; }

    /// <summary>The text stored for <paramref name="key"/>; for an unknown key logs the error "Key {key} not found" and returns that message.</summary>
    public string GetLocalized(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_dictionary.TryGetValue(key, out var text)) return text;
        var message = "Key " + key + " not found";
        Log.Error(message);
        return message;
    }

    static string LoadTable(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.LoadText(ResourceName);
    }

    /// <summary>The trimmed cells of one table line, read as the table is; a carriage return is white space like any other.</summary>
    public static List<string> SplitCells(string line)
    {
        var cells = new List<string>();
        var i = 0;
        while (true)
        {
            var start = i;
            while (i < line.Length && char.IsWhiteSpace(line[i]) && line[i] != ',') i++;
            if (i < line.Length && line[i] == '"' && TryQuoted(line, ref i, out var quoted))
            {
                cells.Add(quoted);
            }
            else
            {
                i = start;
                var comma = line.IndexOf(',', i);
                var end = comma < 0 ? line.Length : comma;
                cells.Add(line[i..end].Trim());
                i = end;
            }
            if (i >= line.Length) return cells;
            i++; // the comma
        }
    }

    // A quoted cell runs to the quote that closes it; only white space may stand between that and the next comma.
    // Anything else (an unclosed quote, text after the closing one) reads the cell as plain text instead.
    static bool TryQuoted(string line, ref int i, out string cell)
    {
        var text = new System.Text.StringBuilder();
        var j = i + 1;
        while (j < line.Length)
        {
            if (line[j] != '"')
            {
                text.Append(line[j++]);
                continue;
            }
            if (j + 1 < line.Length && line[j + 1] == '"')
            {
                text.Append('"');
                j += 2;
                continue;
            }
            j++;
            while (j < line.Length && line[j] != ',' && char.IsWhiteSpace(line[j])) j++;
            if (j < line.Length && line[j] != ',') break;
            i = j;
            cell = text.ToString();
            return true;
        }
        cell = "";
        return false;
    }
}
