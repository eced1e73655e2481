using System.Diagnostics.CodeAnalysis;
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

    [ThreadStatic] static string? dataPath;

    /// <summary>Where the level tables are read from: the game's own folder unless set (for this thread).</summary>
    [AllowNull]
    public static string DataPath
    {
        get => dataPath ?? AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        set => dataPath = value;
    }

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
    public static List<List<string>> Read(string filePath, Encoding encoding) => ReadLines(filePath, encoding).Select(r => r.Cells).ToList();

    /// <summary>A row of a file with the line it starts on (counted from 1, as an editor counts them).</summary>
    public readonly record struct Row(int Line, List<string> Cells);

    /// <summary>
    /// The rows of a file with their line numbers. A quote fault is the reader's format error naming the file and
    /// the line.
    /// </summary>
    public static List<Row> ReadLines(string filePath, Encoding encoding)
    {
        string text = File.ReadAllText(filePath, encoding);
        var rows = new List<Row>();
        int start = 0, line = 1;
        while (start <= text.Length)
        {
            int end = text.IndexOf("\r\n", start, StringComparison.Ordinal);
            if (end < 0) end = text.Length;
            if (end > start)
            {
                string piece = text[start..end];
                try { rows.Add(new Row(line, ParseLine(piece))); }
                catch (FormatException ex) { throw LineError(filePath, line, ex.Message, ex); }
                line += piece.Count(c => c == '\n');
            }
            line++; // the CR LF that ends the piece
            start = end + 2;
        }
        return rows;
    }

    /// <summary>The reader's format error for a line of a file.</summary>
    static FormatException LineError(string filePath, int line, string what, Exception? inner = null) =>
        new($"{Path.GetFileName(filePath)}, line {line.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {what} ({filePath})", inner);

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
        var (path, rows) = LevelTable(Table1);
        if (rows.Count < 3) throw LineError(path, NextLine(rows), "the file ends after its two header rows; a data row is needed");
        level = RowText(path, rows, rows[2]);
        return level;
    }

    /// <summary>Every data row of "SGlass.csv" into <paramref name="dic"/>, keyed by its first cell.</summary>
    public static string MStart(Dictionary<int, string> dic)
    {
        var (path, rows) = LevelTable(Table1);
        var read = new List<(int, string)>();
        for (int r = 2; r < rows.Count; r++) read.Add((Key(path, rows[r], rows[r].Cells[0]), RowText(path, rows, rows[r])));
        foreach (var (key, text) in read) Put(dic, key, text);
        return level;
    }

    /// <summary>Every data row of "SGlass2.csv" into <paramref name="dic"/>, keyed by the number after the first "#" of its first cell.</summary>
    public static string MStart2(Dictionary<int, string> dic)
    {
        var (path, rows) = LevelTable(Table2);
        var read = new List<(int, string)>();
        for (int r = 2; r < rows.Count; r++)
        {
            string first = rows[r].Cells[0];
            int hash = first.IndexOf('#');
            if (hash < 0) throw LineError(path, rows[r].Line, $"the key cell '{first}' has no '#'");
            read.Add((Key(path, rows[r], first[(hash + 1)..]), RowText(path, rows, rows[r])));
        }
        foreach (var (key, text) in read) Put(dic, key, text);
        return level;
    }

    /// <summary>A level table with at least its two header rows; a shorter file is a format error naming its line.</summary>
    static (string Path, List<Row> Rows) LevelTable(string name)
    {
        string path = DataPath + "/" + name;
        var rows = ReadLines(path, Encoding.Default);
        if (rows.Count < 2)
            throw LineError(path, NextLine(rows), rows.Count == 0 ? "the file is empty; two header rows are needed" : "the file ends after one header row; two are needed");
        return (path, rows);
    }

    /// <summary>The line after the last row read (where the missing row should have been).</summary>
    static int NextLine(List<Row> rows) => rows.Count == 0 ? 1 : rows[^1].Line + 1;

    static int Key(string path, Row row, string cell) =>
        Framework.ConfigNumber.TryParse(cell, out int key) ? key : throw LineError(path, row.Line, $"the key '{cell}' is not a whole number");

    static void Put(Dictionary<int, string> dic, int key, string text)
    {
        dic.Remove(key);
        dic.Add(key, text);
    }

    /// <summary>As many cells as the first header row has, each followed by "$"; a shorter row is a format error.</summary>
    static string RowText(string path, List<Row> rows, Row row)
    {
        int n = rows[0].Cells.Count;
        if (row.Cells.Count < n)
            throw LineError(path, row.Line, $"the row has {row.Cells.Count} cells, the header row {n}; the file may be cut short");
        var sb = new StringBuilder();
        for (int i = 0; i < n; i++) sb.Append(row.Cells[i]).Append('$');
        return sb.ToString();
    }
}
