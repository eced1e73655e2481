
namespace Fidgetorium.Engine.Tests;

public class FileSettingsStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly List<string> reported = new();

    public void Dispose() => dir.Dispose();

    FileSettingsStore Open() => FileSettingsStore.InFolder(dir.Path, reported.Add);
    string Main => dir.File("settings.json");

    [Fact]
    public void Values_survive_a_reopen_including_quotes_unicode_and_newlines()
    {
        var values = new Dictionary<string, string>
        {
            ["level"] = "12",
            ["quote\"key"] = "say \"hi\" \\ back",
            ["名字"] = "信息 — ✓ 😀",
            ["lines"] = "a\nb\r\n\tc",
            ["empty"] = "",
        };
        var a = Open();
        foreach (var (k, v) in values) a.SetString(k, v);
        a.DeleteKey("level");
        a.SetString("level", "13");

        var b = Open();
        values["level"] = "13";
        Assert.Equal(values.Keys.OrderBy(k => k, StringComparer.Ordinal), b.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (var (k, v) in values) Assert.Equal(v, b.GetString(k, "missing"));
        Assert.Empty(reported);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_is_written_until_a_set()
    {
        var s = Open();
        Assert.Empty(s.Keys);
        Assert.Equal("dflt", s.GetString("x", "dflt"));
        Assert.False(s.HasKey("x"));
        Assert.Empty(dir.FileNames());
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Every_set_is_on_disk_at_once_and_the_previous_content_is_the_last_good_copy()
    {
        var s = Open();
        s.SetString("a", "1");
        Assert.Contains("\"a\": \"1\"", File.ReadAllText(Main));
        Assert.False(File.Exists(s.BackupPath));
        s.SetString("a", "2");
        Assert.Contains("\"a\": \"2\"", File.ReadAllText(Main));
        Assert.Contains("\"a\": \"1\"", File.ReadAllText(s.BackupPath));
        for (int i = 0; i < 20; i++) s.SetString("k" + i, i.ToString());
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, dir.FileNames()); // no temp files left behind
    }

    [Theory]
    [InlineData("{\"a\": \"2\", ")]      // cut off mid-write
    [InlineData("")]
    [InlineData("[\"a\", \"2\"]")]        // not an object
    [InlineData("{\"a\": 2}")]            // not strings
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_kept_aside_reported_and_recovered_from_the_last_good_copy(string damage)
    {
        var first = Open();
        first.SetString("a", "1");
        first.SetString("b", "x");          // the last good copy now holds a = 1
        File.WriteAllText(Main, damage);

        var s = Open();
        Assert.Equal("1", s.GetString("a"));
        Assert.False(s.HasKey("b"));          // only the damaged write is lost
        var error = Assert.Single(reported);
        Assert.Equal(error, Assert.Single(s.Errors));
        Assert.Contains("damaged", error);
        var aside = Assert.Single(dir.FileNames(), n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(damage, File.ReadAllText(dir.File(aside)));
        Assert.Contains("\"a\": \"1\"", File.ReadAllText(Main)); // put back in place

        s.SetString("c", "3");
        var again = Open();
        Assert.Equal(("1", "3"), (again.GetString("a"), again.GetString("c")));
        Assert.Single(reported);
    }

    [Fact]
    public void When_both_files_are_damaged_both_are_kept_and_the_store_starts_empty()
    {
        File.WriteAllText(Main, "{oops");
        File.WriteAllText(Main + ".bak", "also bad");
        var s = Open();
        Assert.Empty(s.Keys);
        Assert.Equal(2, reported.Count);
        Assert.Equal(2, dir.FileNames().Count(n => n.Contains(".damaged-")));
        s.SetString("a", "1");
        Assert.Equal("1", Open().GetString("a"));
    }

    [Fact]
    public void A_lost_main_file_is_recovered_from_the_last_good_copy_and_crash_leftovers_are_removed()
    {
        var s = Open();
        s.SetString("a", "1");
        s.SetString("a", "2");
        File.Delete(Main);                                       // as if the machine died between renames
        File.WriteAllText(Main + ".tmp-123-abc", "{\"a\": \"half");  // a temp file a crash left behind
        var t = Open();
        Assert.Equal("1", t.GetString("a"));
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, dir.FileNames());
    }

    [Fact]
    public void A_failed_write_is_reported_keeps_the_value_in_memory_and_leaves_no_temp_file()
    {
        var s = Open();
        s.SetString("a", "1");
        Directory.CreateDirectory(s.BackupPath); // a folder in the way: the rename onto it must fail
        s.SetString("a", "2");
        Assert.Equal("2", s.GetString("a"));
        Assert.Contains(s.Errors, e => e.Contains("could not write"));
        Assert.Contains("\"a\": \"1\"", File.ReadAllText(Main)); // the file on disk is untouched
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains(".tmp-"));
    }
}
