/*
 * Feeds good and damaged configuration tables to the game's start-up check and compares the error
 * text with the exact row and key at fault. Table builds a two-row table from a known good row and
 * damages only the second; Refused registers that text in a GameDriver, finds the matching table
 * and returns the exception its Check throws. The driver is constructed before
 * Comm_GlobalModel.Tables() is asked for, and it is not started, so no scene runs. The last test
 * uses reflection to tie each int or float property of a record to a check of its field.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Tests;

/// <summary>The start-up check of the per-game tables: every number and list a game reads, named by file, row and key.</summary>
public class FrameworkTableCheckTests
{
    /// <summary>A row of each table that a game can play, the base that a bad case changes one key of.</summary>
    static readonly Dictionary<string, string> GoodRows = new()
    {
        ["wipeglass"] = """{"totalTime":"60","windowsNums":"2","background":"street","showEndIndex":"0"}""",
        ["smashingglass"] = """
            {"ballNum":"3","resources":["pane","bottle"],"startPositions":["-0.9#1.0","0#-1.3"],"endPositions":["0#0","1.5#-1.3"],
             "rotations":["0#0#0","0#0#0"],"sizes":["1#1#1","0.8#0.8#0.8"],"acts":["1","2"],"speeds":["2","0.5"],"roundTypes":["2","0"]}
            """,
        ["findsame"] = """{"totalTime":"60","pairNum":"6"}""",
        ["findtarget"] = """{"totalTime":"60","targetRes":"coin_one","targetSize":"1.2","otherRess":["key_ring","leaf_oak"],"otherSizes":["0.8","1"],"otherNums":["5","7"]}""",
        ["hammernails"] = """{"totalTime":"60","dingziNum":"4","minNum":"2","maxNum":"7"}""",
        ["pullOffpetals"] = """{"totalTime":"60","beeNum":"3"}""",
        ["rolldice"] = """{"totalTime":"60","playType":"2","m":"2","n":"6"}""",
        ["guildingironball"] = """{"totalTime":"60","playType":"1","startNum":"1","endNum":"3","blankNums":["2"],"redNums":["10","11"]}""",
        ["popeverybubble"] = """{"totalTime":"60","redNum":"12"}""",
    };

    /// <summary>Two good rows of <paramref name="file"/>, the second with <paramref name="change"/> applied.</summary>
    static string Table(string file, Action<JsonObject>? change = null)
    {
        // Parses the template anew on each call: a JsonNode can have only one parent, and a change
        // to one row must not reach the other or GoodRows.
        JsonObject Row(int round)
        {
            var row = JsonNode.Parse(GoodRows[file])!.AsObject();
            // The three keys common to all tables are added here as text, like the other numbers
            // in the rows; GoodRows leaves them out.
            row["stage"] = "1";
            row["round"] = round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row["totalRound"] = "2";
            return row;
        }
        var second = Row(2);
        // Runs after the common keys are set, so a case can also damage or remove stage, round or
        // totalRound.
        change?.Invoke(second);
        // The undamaged row comes first, so a message that says "row 2" shows that the check
        // passed row 1 and counts from 1.
        return new JsonObject { ["Datas"] = new JsonArray(Row(1), second) }.ToJsonString();
    }

    /// <summary>
    /// Returns the exception that Check throws for this text, so that callers can compare its
    /// message; the test fails if the table is accepted.
    /// </summary>
    static GameDataException Refused(string file, string text)
    {
        // Only this one table is replaced; the driver registers the text under "Jsons/" plus the
        // file name.
        using var d = new GameDriver(tables: new Dictionary<string, string> { [file] = text });
        var table = Comm_GlobalModel.Tables().Single(t => t.FileName == file);
        // Assert.Throws wants exactly GameDataException, so a parse or null reference exception
        // that escapes the check fails the test too.
        return Assert.Throws<GameDataException>(table.Check);
    }

    /// <summary>
    /// The third column is JSON source: "\"abc\"" is a text value, "null" is a JSON null, and a C#
    /// null removes the key. Messages count list entries and objects from 1: endPositions cut to
    /// ["0#0"] still serves object 1 (pane) but leaves object 2 (bottle) without an entry.
    /// </summary>
    public static TheoryData<string, string, string?, string> BadValues => new()
    {
        // file, key, its value as JSON (null: the key is left out), what the message names after "row 2: "
        { "wipeglass", "totalTime", "\"abc\"", "totalTime \"abc\" is not a whole number" },
        { "wipeglass", "windowsNums", null, "windowsNums is missing" },
        { "wipeglass", "windowsNums", "null", "windowsNums is missing" },
        { "rolldice", "n", "\"0x10\"", "n \"0x10\"" },
        { "rolldice", "m", "\"1e3\"", "m \"1e3\"" },
        { "rolldice", "playType", "\" 5\"", "playType \" 5\"" },
        { "rolldice", "m", "\"+2\"", "m \"+2\"" },
        { "popeverybubble", "redNum", "\"\"", "redNum is missing or empty" },
        { "popeverybubble", "redNum", "\"1.5\"", "redNum \"1.5\"" },
        { "popeverybubble", "redNum", "\"99999999999\"", "redNum \"99999999999\"" },
        { "popeverybubble", "stage", "\"one\"", "stage \"one\"" },
        { "popeverybubble", "round", "\"2b\"", "round \"2b\"" },
        { "popeverybubble", "totalRound", null, "totalRound is missing" },
        { "findsame", "pairNum", "\"six\"", "pairNum \"six\"" },
        { "findsame", "pairNum", "\"0\"", "pairNum \"0\" is not a number of pairs from 1 to 9 (stage 1, round 2)" },
        { "findsame", "pairNum", "\"-3\"", "pairNum \"-3\" is not a number of pairs" },
        { "hammernails", "dingziNum", null, "dingziNum is missing" },
        { "hammernails", "minNum", "\"2 \"", "minNum \"2 \"" },
        { "hammernails", "maxNum", "\"7.\"", "maxNum \"7.\"" },
        { "pullOffpetals", "beeNum", "\"-\"", "beeNum \"-\"" },
        { "findtarget", "targetSize", "\"1e3\"", "targetSize \"1e3\" is not a decimal number" },
        { "findtarget", "targetSize", "\"NaN\"", "targetSize \"NaN\"" },
        { "findtarget", "targetSize", "\".5\"", "targetSize \".5\"" },
        { "findtarget", "otherSizes", "[\"0.8\",\" 1\"]", "otherSizes entry 2 \" 1\" is not a decimal number" },
        { "findtarget", "otherNums", "[\"5\",\"0x7\"]", "otherNums entry 2 \"0x7\"" },
        { "findtarget", "otherNums", "[\"5\"]", "otherNums has 1 entries for 2 groups" },
        { "findtarget", "otherRess", "null", "otherRess is missing" },
        { "guildingironball", "startNum", "\"\"", "startNum is missing or empty" },
        { "guildingironball", "blankNums", "[\"2\",\"x\"]", "blankNums entry 2 \"x\" is not a whole number" },
        { "guildingironball", "redNums", "null", "redNums is missing" },
        { "guildingironball", "blankNums", "[\"2\",null]", "blankNums entry 2 is empty" },
        { "smashingglass", "ballNum", "\"five\"", "ballNum \"five\"" },
        { "smashingglass", "startPositions", "[\"-0.9#1.0\",\"0\"]", "startPositions entry 2 \"0\" is not a point x#y" },
        { "smashingglass", "sizes", "[\"1#1\",\"1#1#1\"]", "sizes entry 1 \"1#1\" is not a triple x#y#z" },
        { "smashingglass", "speeds", "[\"fast\",\"1\"]", "speeds entry 1 \"fast\" is not a decimal number" },
        { "smashingglass", "acts", "[\"1\",\"two\"]", "acts entry 2 \"two\"" },
        { "smashingglass", "roundTypes", "[\"y\",\"0\"]", "roundTypes entry 1 \"y\"" },
        { "smashingglass", "endPositions", "[\"0#0\"]", "endPositions has no entry for object 2 (bottle), which slides" },
        { "smashingglass", "speeds", "[\"2\"]", "speeds has no entry for object 2 (bottle), which moves" },
        { "smashingglass", "roundTypes", "[]", "roundTypes has no entry for object 1 (pane), which turns" },
        { "smashingglass", "sizes", "[\"1#1#1\"]", "sizes has no entry for object 2 (bottle)" },
        { "smashingglass", "resources", "null", "resources is missing" },
    };

    [Theory, MemberData(nameof(BadValues))]
    public void A_bad_value_is_refused_naming_the_file_the_row_and_the_key(string file, string key, string? json, string named)
    {
        var text = Table(file, row =>
        {
            // An absent key and a key holding null take different paths into the record, yet both
            // must be reported as missing. Parsing "null" gives a C# null, which the indexer
            // stores as a JSON null.
            if (json == null) row.Remove(key);
            else row[key] = JsonNode.Parse(json);
        });
        var ex = Refused(file, text);
        // Contains leaves the end of the message open, so a case may give only its start, such as
        // n "0x10".
        Assert.Contains($"configuration file Jsons/{file}, row 2: {named}", ex.Message);
    }

    /// <summary>
    /// Unlike BadValues these replace the whole text, because the fault lies in the list, a row or
    /// a JSON type. The unquoted 60 is refused since totalTime must be text, and blankNums "2"
    /// since it must be a list.
    /// </summary>
    public static TheoryData<string, string, string> BrokenShapes => new()
    {
        // file, its text, what the message names
        { "rolldice", """{"Datas":null}""", "Jsons/rolldice has no list of rows" },
        { "findtarget", """{"Datas":null}""", "Jsons/findtarget has no list of rows" },
        { "wipeglass", """{"Datas":[null]}""", "Jsons/wipeglass, row 1 is empty" },
        { "wipeglass", """{"Datas":[{"stage":"1","round":"1","totalRound":"1","totalTime":60,"windowsNums":"1"}]}""", "Jsons/wipeglass is not valid at row 1, key totalTime" },
        { "guildingironball", """{"Datas":[{"stage":"1","round":"1","totalRound":"1","totalTime":"60","playType":"1","startNum":"1","endNum":"2","blankNums":"2","redNums":[]}]}""", "Jsons/guildingironball is not valid at row 1, key blankNums" },
    };

    [Theory, MemberData(nameof(BrokenShapes))]
    public void A_table_of_the_wrong_shape_is_refused_naming_the_file(string file, string text, string named) =>
        Assert.Contains(named, Refused(file, text).Message);

    [Fact]
    public void The_good_rows_pass_and_every_table_of_the_game_has_one()
    {
        // Replaces each table named in GoodRows, so the result does not depend on the shipped
        // values.
        using var d = new GameDriver(tables: GoodRows.Keys.ToDictionary(f => f, f => Table(f)));
        var tables = Comm_GlobalModel.Tables();
        // Sorted names must match both ways: a new table without a good row fails here, and so
        // does a good row whose table is gone. The accessor test relies on this when it looks up
        // GoodRows by file name.
        Assert.Equal(GoodRows.Keys.Order(), tables.Select(t => t.FileName).Order());
        foreach (var table in tables) table.Check();
    }

    [Fact]
    public void Every_shipped_table_passes_the_check()
    {
        // Without a tables argument the shipped files stay in place. There is no assertion because
        // Check reports a fault by throwing.
        using var d = new GameDriver();
        foreach (var table in Comm_GlobalModel.Tables()) table.Check();
    }

    /// <summary>
    /// Every number accessor of every record (Round, TotalTime, RedNum, TargetSize, ...) parses a field that the
    /// check guards: a record that gains an accessor without its check line fails here.
    /// </summary>
    [Fact]
    public void Every_number_a_record_reads_is_guarded_by_the_check()
    {
        using var d = new GameDriver();
        // The records keep their values in public fields, which System.Text.Json skips unless told
        // otherwise.
        var options = new JsonSerializerOptions { IncludeFields = true };
        int guarded = 0;
        foreach (var table in Comm_GlobalModel.Tables())
        {
            // The record type is the first type argument of the table's direct base class, so a
            // further class between the two would break this lookup.
            var record = table.GetType().BaseType!.GetGenericArguments()[0];
            var good = JsonNode.Parse(Table(table.FileName))!["Datas"]![0]!.ToJsonString();
            foreach (var accessor in record.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.PropertyType == typeof(int) || p.PropertyType == typeof(float)))
            {
                // Maps the property to its field by the first letter alone: TotalTime reads
                // totalTime.
                string key = char.ToLowerInvariant(accessor.Name[0]) + accessor.Name[1..];
                // An accessor that breaks the naming rule stops the test here instead of being
                // skipped unnoticed.
                var field = record.GetField(key) ?? throw new InvalidOperationException($"{record.Name}.{accessor.Name} has no field {key}");
                // A fresh record for each accessor, so the bad value set for the previous one
                // cannot cause this one's exception.
                var item = (GameItem)JsonSerializer.Deserialize(good, record, options)!;
                // The untouched record must pass first; only then does the later exception prove
                // that the one changed field is checked.
                item.Check(new RowCheck(table.FileName, 1));
                accessor.GetValue(item); // a good row reads
                // "0x10" is neither a whole nor a decimal number to the check, so one value serves
                // both int and float accessors.
                field.SetValue(item, "0x10");
                // Row 7 differs from the row 1 used above, which shows that the message takes its
                // row from the RowCheck passed in.
                var ex = Assert.Throws<GameDataException>(() => item.Check(new RowCheck(table.FileName, 7)));
                Assert.Contains($"Jsons/{table.FileName}, row 7: {key} \"0x10\"", ex.Message);
                guarded++;
            }
        }
        // Guards against a loop that finds nothing and so passes: nine tables with three accessors
        // on average make at least 27.
        Assert.True(guarded >= 9 * 3, $"only {guarded} accessors found");
    }
}
