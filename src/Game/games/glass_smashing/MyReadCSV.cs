using System.Text;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// Reads and writes comma-separated tables, and loads the two level tables "SGlass.csv" and "SGlass2.csv" from the
/// application's data folder (on the desktop: the folder the game runs from, where they are shipped). Nothing in the
/// game's flow calls the loaders; the glass levels come from the "smashingglass" table.
/// </summary>
public static class MyReadCSV
{
    public const string FormatError = "格式错误，错误的双引号转义";
    public const string Table1 = "SGlass.csv", Table2 = "SGlass2.csv";

    // The reader's settings and its last row string belong to the calling thread, so that games and tests running
    // side by side on other threads never see each other's.
    [ThreadStatic] static string? levelText;
    [ThreadStatic] static char separator;
    [ThreadStatic] static bool trim;

    /// <summary>The row string built by the loaders.</summary>
    public static string level { get => levelText ?? ""; set => levelText = value; }
    /// <summary>The column separator (a comma unless set).</summary>
    public static char _csvSeparator { get => separator == '\0' ? ',' : separator; set => separator = value; }
    /// <summary>Trim white space around each parsed cell.</summary>
    public static bool _trimColumns { get => trim; set => trim = value; }

    /// <summary>Where the level tables are read from: the game's own folder.</summary>
    public static string DataPath => AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);

    // ------------------------------------------------------------------ writing

    /// <summary>One cell in file form: a cell with a comma is quoted, its quotes doubled.</summary>
    public static string GetCSVFormat(string str)
    {
        if (!str.Contains(',')) return str;
        return "\"" + str.Replace("\"", "\"\"") + "\"";
    }

    /// <summary>One row in file form, ending with a carriage return and a line feed.</summary>
    public static string GetCSVFormatLine(IReadOnlyList<string> strList)
    {
        if (strList.Count == 0) throw new ArgumentException("a row needs at least one cell", nameof(strList));
        var sb = new StringBuilder();
        for (int i = 0; i < strList.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(GetCSVFormat(strList[i]));
        }
        return sb.Append("\r\n").ToString();
    }

    // ------------------------------------------------------------------ reading

    /// <summary>A whole file: rows split at every CR LF (empty pieces dropped), each parsed with <see cref="ParseLine"/>.</summary>
    public static List<List<string>> Read(string filePath, Encoding encoding)
    {
        string text = File.ReadAllText(filePath, encoding);
        var rows = new List<List<string>>();
        foreach (var line in text.Split("\r\n", StringSplitOptions.RemoveEmptyEntries)) rows.Add(ParseLine(line));
        return rows;
    }

    /// <summary>One row. A quote inside a quoted cell must be doubled or close the cell; anything else is a format error.</summary>
    public static List<string> ParseLine(string line)
    {
        var cells = new List<string>();
        if (line.Length == 0) cells.Add("");
        var buffer = new StringBuilder();
        bool started = false, quoted = false, openAtEnd = false;
        char sep = _csvSeparator;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!started && c == '"')
            {
                quoted = true;
                started = true;
                continue;
            }
            if (quoted)
            {
                if (i == line.Length - 1)
                {
                    started = true;
                    if (c == '"') quoted = false;
                    else { buffer.Append(c); openAtEnd = true; }
                    continue;
                }
                if (c != '"')
                {
                    buffer.Append(c);
                    continue;
                }
                char next = line[i + 1];
                if (next == sep)
                {
                    AddCell(cells, buffer);
                    started = quoted = false;
                    i++;
                }
                else if (next == '"')
                {
                    buffer.Append('"');
                    i++;
                }
                else throw new FormatException(FormatError);
                continue;
            }
            if (c == sep)
            {
                AddCell(cells, buffer);
                started = quoted = false;
                continue;
            }
            buffer.Append(c);
            started = true;
        }
        if (started)
        {
            if (openAtEnd) buffer.Append("\r\n");
            AddCell(cells, buffer);
        }
        else cells.Add("");
        return cells;
    }

    static void AddCell(List<string> cells, StringBuilder buffer)
    {
        string cell = buffer.ToString();
        cells.Add(_trimColumns ? cell.Trim() : cell);
        buffer.Clear();
    }

    // ------------------------------------------------------------------ the level tables

    /// <summary>The first data row of "SGlass.csv" as one string, each cell followed by "$".</summary>
    public static string MStart()
    {
        var rows = Read(DataPath + "/" + Table1, Encoding.Default);
        level = RowText(rows, rows[2]);
        return level;
    }

    /// <summary>Every data row of "SGlass.csv" into <paramref name="dic"/>, keyed by its first cell.</summary>
    public static string MStart(Dictionary<int, string> dic)
    {
        var rows = Read(DataPath + "/" + Table1, Encoding.Default);
        for (int r = 2; r < rows.Count; r++)
        {
            int key = int.Parse(rows[r][0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
            Put(dic, key, RowText(rows, rows[r]));
        }
        return level;
    }

    /// <summary>Every data row of "SGlass2.csv" into <paramref name="dic"/>, keyed by the number after the first "#" of its first cell.</summary>
    public static string MStart2(Dictionary<int, string> dic)
    {
        var rows = Read(DataPath + "/" + Table2, Encoding.Default);
        for (int r = 2; r < rows.Count; r++)
        {
            string first = rows[r][0];
            int hash = first.IndexOf('#');
            if (hash < 0) throw new FormatException($"{Table2} row {r + 1}: the key cell '{first}' has no '#'");
            int key = int.Parse(first[(hash + 1)..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
            Put(dic, key, RowText(rows, rows[r]));
        }
        return level;
    }

    static void Put(Dictionary<int, string> dic, int key, string text)
    {
        dic.Remove(key);
        dic.Add(key, text);
    }

    /// <summary>As many cells as the first header row has, each followed by "$".</summary>
    static string RowText(List<List<string>> rows, List<string> row)
    {
        var sb = new StringBuilder();
        int n = rows[0].Count;
        for (int i = 0; i < n; i++) sb.Append(row[i]).Append('$');
        return sb.ToString();
    }
}
