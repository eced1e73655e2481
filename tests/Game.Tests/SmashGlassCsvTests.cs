using System.Text;
using Fidgetorium.Game.Games.GlassSmashing;

namespace Fidgetorium.Game.Tests;

/// <summary>The CSV reader and writer and the two level tables shipped beside the game.</summary>
public class SmashGlassCsvTests
{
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
        MyReadCSV._trimColumns = true;
        try { Assert.Equal(new[] { "a", "b c", "d" }, MyReadCSV.ParseLine(" a ,\" b c \", d")); }
        finally { MyReadCSV._trimColumns = false; }
        Assert.Equal(new[] { " a ", " b" }, MyReadCSV.ParseLine(" a , b"));
    }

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
        Assert.Equal("1$First panes$5$pane,pane,bottle$standing$", MyReadCSV.MStart());

        var dic = new Dictionary<int, string> { [2] = "old" };
        Assert.Equal(MyReadCSV.level, MyReadCSV.MStart(dic));
        Assert.Equal(new[] { 1, 2, 3 }, dic.Keys.Order());
        Assert.Equal("2$Turning$5$vase,bottle,pane_wide$turning$", dic[2]);

        var dic2 = new Dictionary<int, string>();
        MyReadCSV.MStart2(dic2);
        Assert.Equal(new[] { 1, 2, 3 }, dic2.Keys.Order());
        Assert.Equal("L#2$6$window2,cups3$", dic2[2]);
    }
}
