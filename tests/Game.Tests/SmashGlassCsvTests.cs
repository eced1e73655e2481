/*
 * Tests MyReadCSV from the bottom up: splitting one line into cells, writing cells and rows,
 * reading whole files, then the loaders MStart and MStart2 that turn rows into level texts. The
 * reader keeps its trim switch and data folder in static members, so a test that changes one puts
 * it back in a finally block, or later tests would read with the wrong setting. Broken level files
 * are written to a temporary folder, and the error text is checked for file, line and cause.
 */
using System.Text;
using Fidgetorium.Game.Games.GlassSmashing;

namespace Fidgetorium.Game.Tests;

/// <summary>The CSV reader and writer and the two level tables shipped beside the game.</summary>
public class SmashGlassCsvTests
{
    /// <summary>
    /// Pairs a line with its expected cells. A trailing comma yields one more empty cell, an empty
    /// line yields two, and a quote left open at the end keeps a CR LF in its cell.
    /// </summary>
    public static TheoryData<string, string[]> Lines => new()
    {
        { "a,\"b,c\",d", new[] { "a", "b,c", "d" } },
        { "\"x\"\"y\"", new[] { "x\"y" } },
        { "a,,b", new[] { "a", "", "b" } },
        { "a,b,", new[] { "a", "b", "" } },
        { "say \"hi\",x", new[] { "say \"hi\"", "x" } }, // a quote inside an unquoted cell is kept
        { "\"open,cell", new[] { "open,cell\r\n" } },   // the line ended inside quotes
        { "", new[] { "", "" } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_parse_into_their_cells(string line, string[] cells) => Assert.Equal(cells, MyReadCSV.ParseLine(line));

    /// <summary>
    /// Inside a quoted cell a quote must be doubled or be followed by a comma or the end of the
    /// line. In both lines here a letter follows.
    /// </summary>
    [Theory]
    [InlineData("\"x\"y\"")]
    [InlineData("\"a\"b,c")]
    public void A_lone_quote_inside_a_quoted_cell_is_a_format_error(string line)
    {
        var ex = Assert.Throws<FormatException>(() => MyReadCSV.ParseLine(line));
        Assert.Equal(MyReadCSV.FormatError, ex.Message);
    }

    [Fact]
    public void Trimming_applies_to_every_cell_when_turned_on()
    {
        // Trimming reaches inside quotes as well: the quoted " b c " becomes "b c", with its inner
        // space kept.
        MyReadCSV._trimColumns = true;
        try { Assert.Equal(new[] { "a", "b c", "d" }, MyReadCSV.ParseLine(" a ,\" b c \", d")); }
        finally { MyReadCSV._trimColumns = false; }
        Assert.Equal(new[] { " a ", " b" }, MyReadCSV.ParseLine(" a , b"));
    }

    /// <summary>
    /// The comma alone decides. A cell with quotes but no comma is written raw, and reads back
    /// because a quote within an unquoted cell is plain text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("say \"hi\"", "say \"hi\"")]          // quotes without a comma: unchanged
    [InlineData("a,\"b\"", "\"a,\"\"b\"\"\"")]       // comma: quoted, quotes doubled
    public void Cells_are_written_quoted_only_when_they_hold_a_comma(string value, string written) =>
        Assert.Equal(written, MyReadCSV.GetCSVFormat(value));

    [Fact]
    public void A_row_is_written_with_a_crlf_and_reads_back_as_written()
    {
        Assert.Equal("a,\"b,c\"\r\n", MyReadCSV.GetCSVFormatLine(new[] { "a", "b,c" }));
        var file = Path.GetTempFileName();
        try
        {
            // An extra CR LF between the rows makes an empty piece, and the second row holds a
            // bare line feed inside a cell.
            File.WriteAllText(file, MyReadCSV.GetCSVFormatLine(new[] { "k", "v,w" }) + "\r\n" + MyReadCSV.GetCSVFormatLine(new[] { "x\ny", "z" }));
            var rows = MyReadCSV.Read(file, Encoding.UTF8);
            // The empty piece between the two CR LFs is dropped; a lone line feed is no line break.
            Assert.Equal(2, rows.Count);
            Assert.Equal(new[] { "k", "v,w" }, rows[0]);
            Assert.Equal(new[] { "x\ny", "z" }, rows[1]);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_shipped_tables_load_by_their_keys_after_two_header_rows()
    {
        Assert.True(File.Exists(Path.Combine(MyReadCSV.DataPath, MyReadCSV.Table1)), "SGlass.csv is shipped beside the game");
        // A level text is the row's cells, each followed by '$', including the last. Without a
        // dictionary the loader returns the first data row.
        Assert.Equal("1$First panes$5$pane,pane,bottle$standing$", MyReadCSV.MStart());

        // Key 2 is already taken, to show that loading replaces an entry instead of failing on the
        // duplicate.
        var dic = new Dictionary<int, string> { [2] = "old" };
        Assert.Equal(MyReadCSV.level, MyReadCSV.MStart(dic));
        Assert.Equal(new[] { 1, 2, 3 }, dic.Keys.Order());
        Assert.Equal("2$Turning$5$vase,bottle,pane_wide$turning$", dic[2]);

        var dic2 = new Dictionary<int, string>();
        MyReadCSV.MStart2(dic2);
        Assert.Equal(new[] { 1, 2, 3 }, dic2.Keys.Order());
        // The second table's key cell is text: "L#2" is filed under the number after '#', while
        // the whole cell stays in the level text.
        Assert.Equal("L#2$6$window2,cups3$", dic2[2]);
    }

    public static TheoryData<string, string, string, string> ShortFiles => new()
    {
        // loader, file, its text, what the error names
        { "MStart", MyReadCSV.Table1, "", "SGlass.csv, line 1: the file is empty" },
        { "MStart(dic)", MyReadCSV.Table1, "", "SGlass.csv, line 1: the file is empty" },
        { "MStart2(dic)", MyReadCSV.Table2, "", "SGlass2.csv, line 1: the file is empty" },
        { "MStart", MyReadCSV.Table1, "id,name,n\r\n", "SGlass.csv, line 2: the file ends after one header row" },
        { "MStart2(dic)", MyReadCSV.Table2, "key,n\r\n", "SGlass2.csv, line 2: the file ends after one header row" },
        { "MStart", MyReadCSV.Table1, "id,name,n\r\nint,string,int\r\n", "SGlass.csv, line 3: the file ends after its two header rows" },
        { "MStart", MyReadCSV.Table1, "id,name,n\r\nint,string,int\r\n1,First", "SGlass.csv, line 3: the row has 2 cells, the header row 3" },
        { "MStart(dic)", MyReadCSV.Table1, "id,name,n\r\nint,string,int\r\n1,First,5\r\n2,\"Turn", "SGlass.csv, line 4: the row has 2 cells" },
        // A lone line feed inside a cell is no line break for the reader, but the editor's line count goes on.
        { "MStart(dic)", MyReadCSV.Table1, "id,name,n\r\nint,string,int\r\n1,\"two\nlines\",5\r\n2,x", "SGlass.csv, line 5: the row has 2 cells" },
        { "MStart(dic)", MyReadCSV.Table1, "id,name,n\r\nint,string,int\r\n\r\n0x1,First,5", "SGlass.csv, line 4: the key '0x1' is not a whole number" },
        { "MStart(dic)", MyReadCSV.Table1, "id,name,n\r\nint,string,int\r\n1,\"a\"b,5", "SGlass.csv, line 3: " + MyReadCSV.FormatError },
        { "MStart2(dic)", MyReadCSV.Table2, "key,n,t\r\nstring,int,string\r\nL#1,5", "SGlass2.csv, line 3: the row has 2 cells, the header row 3" },
        { "MStart2(dic)", MyReadCSV.Table2, "key,n,t\r\nstring,int,string\r\nL1,5,a", "SGlass2.csv, line 3: the key cell 'L1' has no '#'" },
    };

    [Theory, MemberData(nameof(ShortFiles))]
    public void A_short_empty_or_truncated_level_file_is_a_format_error_naming_the_file_and_line(string loader, string file, string text, string named)
    {
        var folder = Directory.CreateTempSubdirectory("fidgetorium-csv-").FullName;
        MyReadCSV.DataPath = folder;
        try
        {
            File.WriteAllText(Path.Combine(folder, file), text);
            // The entry under 9 shows below that a failed load neither clears the dictionary nor
            // leaves it half filled, even when a good row came before the bad one.
            var dic = new Dictionary<int, string> { [9] = "kept" };
            var ex = Assert.Throws<FormatException>(() => _ = loader switch
            {
                "MStart" => MyReadCSV.MStart(),
                "MStart(dic)" => MyReadCSV.MStart(dic),
                _ => MyReadCSV.MStart2(dic),
            });
            // Only the start is compared, because the message goes on with the folder, which is
            // different in each run.
            Assert.StartsWith(named, ex.Message);
            Assert.Contains(folder, ex.Message);
            Assert.Equal(new Dictionary<int, string> { [9] = "kept" }, dic); // a failed load adds nothing
        }
        finally
        {
            // Null brings back the shipped folder, which the test of the shipped tables relies on.
            MyReadCSV.DataPath = null;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_file_with_only_its_headers_loads_no_rows()
    {
        var folder = Directory.CreateTempSubdirectory("fidgetorium-csv-").FullName;
        MyReadCSV.DataPath = folder;
        try
        {
            File.WriteAllText(Path.Combine(folder, MyReadCSV.Table1), "id,name\r\nint,string\r\n");
            var dic = new Dictionary<int, string>();
            // The dictionary loader accepts a table without data rows, while MStart without a
            // dictionary has no row to return and throws for the same shape.
            MyReadCSV.MStart(dic);
            Assert.Empty(dic);
        }
        finally
        {
            MyReadCSV.DataPath = null;
            Directory.Delete(folder, true);
        }
    }
}
