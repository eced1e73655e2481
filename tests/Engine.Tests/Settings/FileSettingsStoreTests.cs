
/*
 * Checks that FileSettingsStore keeps settings through reopening, damaged files and failed writes.
 * Tests change a store, tamper with its files, then open a second store on the same folder to act
 * as the next run of the game. Three kinds of file matter: settings.json, the .bak with the
 * content before the last write, and .damaged- copies of unreadable files. After damage, changes
 * stay in memory until ReleaseWrites is called.
 */
namespace Fidgetorium.Engine.Tests;

public class FileSettingsStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Receives the messages the store passes to its report callback, in order, across all stores a
    /// test opens through Open.
    /// </summary>
    readonly List<string> reported = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Reads the folder afresh on each call and shares no memory with stores opened before.
    /// </summary>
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
        // Deleting and setting a key again must leave only the newest value, 13, and no trace of
        // the deletion.
        a.DeleteKey("level");
        a.SetString("level", "13");

        var b = Open();
        values["level"] = "13";
        // Both sides are sorted, so the order in which the store lists its keys is not part of the
        // check.
        Assert.Equal(values.Keys.OrderBy(k => k, StringComparer.Ordinal), b.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (var (k, v) in values) Assert.Equal(v, b.GetString(k, "missing"));
        Assert.Empty(reported);
    }

    [Fact]
    public void Written_behind_a_burst_of_changes_reaches_the_disk_newest_last_with_its_last_good_copy()
    {
        var a = Open();
        a.WriteBehind = true;
        a.SetString("level", "1");
        // Puts a first version on disk, so that the burst below has earlier content to keep as
        // .bak.
        a.Flush();
        for (int i = 2; i <= 200; i++) a.SetString("level", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        a.SetString("stars", "3");
        // Flush must return only when the newest values are on disk, since the next store reads
        // the file straight away.
        a.Flush();

        var b = Open();
        Assert.Equal("200", b.GetString("level"));
        Assert.Equal("3", b.GetString("stars"));
        // Only the key is checked: how many of the 200 changes share one write depends on timing,
        // so the backup's value is not fixed.
        Assert.Contains("\"level\"", File.ReadAllText(Main + ".bak")); // the content before the last write
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.tmp-*"));
        Assert.Empty(reported);
    }

    [Fact]
    public void A_write_behind_that_fails_is_reported_on_the_games_next_call_not_from_the_writer()
    {
        var a = Open();
        a.WriteBehind = true;
        a.SetString("level", "1");
        a.Flush();
        File.Delete(Main);
        Directory.CreateDirectory(Main); // the file's place is taken: the rename fails
        int caller = Environment.CurrentManagedThreadId, reportedOn = -1;
        // Notes the thread that runs the callback, to prove that the background writer leaves
        // reporting to the game's own thread.
        var b = FileSettingsStore.InFolder(dir.Path, m => { reported.Add(m); reportedOn = Environment.CurrentManagedThreadId; });
        b.WriteBehind = true;
        b.SetString("level", "2");
        // The write fails in the background; this call waits for it and then delivers the report
        // on the calling thread.
        b.Flush();
        Assert.Contains(reported, m => m.Contains("could not write settings", StringComparison.Ordinal));
        Assert.Equal(caller, reportedOn);
        Assert.Equal("2", b.GetString("level")); // kept in memory: the game goes on
        Assert.Single(b.Errors, e => e.Contains("could not write settings", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_is_written_until_a_set()
    {
        var s = Open();
        Assert.Empty(s.Keys);
        Assert.Equal("dflt", s.GetString("x", "dflt"));
        Assert.False(s.HasKey("x"));
        // Opening and reading must not create a file; only a set does.
        Assert.Empty(dir.FileNames());
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Every_set_is_on_disk_at_once_and_the_previous_content_is_the_last_good_copy()
    {
        var s = Open();
        s.SetString("a", "1");
        Assert.Contains("\"a\": \"1\"", File.ReadAllText(Main));
        // The first write has nothing to preserve, so a backup appears only with the second one.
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
    public void A_damaged_file_is_copied_reported_recovered_from_the_last_good_copy_and_left_alone_until_seen(string damage)
    {
        var first = Open();
        first.SetString("a", "1");
        // The second set moves the file with only "a" to .bak, so a recovery brings back a = 1 but
        // not b.
        first.SetString("b", "x");          // the last good copy now holds a = 1
        var lastGood = File.ReadAllText(first.BackupPath);
        File.WriteAllText(Main, damage);

        var s = Open();
        Assert.Equal("1", s.GetString("a"));
        Assert.False(s.HasKey("b"));          // only the damaged write is lost
        var error = Assert.Single(reported);
        Assert.Equal(error, Assert.Single(s.Errors));
        var aside = Assert.Single(dir.FileNames(), n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        // The copy must hold the damaged bytes unchanged, so that the player's data can still be
        // examined or rescued.
        Assert.Equal(damage, File.ReadAllText(dir.File(aside)));
        foreach (var part in new[] { "damaged", Main, aside + " beside it", "last-good copy settings.json.bak" })
            Assert.Contains(part, error);

        // Until the report is seen nothing on disk changes: the damaged file, its copy and the last-good copy stay.
        Assert.True(s.WritesHeld);
        // Held writes still change the values in memory, so the game can go on while the disk
        // stays as it was.
        s.SetString("c", "3");
        s.DeleteKey("a");
        Assert.Equal("3", s.GetString("c"));
        Assert.Equal(damage, File.ReadAllText(Main));
        Assert.Equal(lastGood, File.ReadAllText(s.BackupPath));

        // A run that ends before then finds the same damage at its next start, and keeps no second copy of it.
        var next = Open();
        Assert.Equal(2, reported.Count);
        // Equal texts mean the second start names the same .damaged- copy, so repeated starts do
        // not fill the folder.
        Assert.Equal(reported[0], reported[1]);
        Assert.Single(dir.FileNames(), n => n.Contains(".damaged-"));
        // This store never saw the changes made through s, which were not written; its "a" is
        // still the recovered 1.
        next.SetString("c", "3");
        // Ends the hold and writes the pending change.
        next.ReleaseWrites();
        Assert.False(next.WritesHeld);
        // The damaged main file must not become the backup on this write, or the only good copy
        // would be lost.
        Assert.Equal(lastGood, File.ReadAllText(next.BackupPath)); // still the last good content

        var again = Open();
        Assert.Equal(("1", "3"), (again.GetString("a"), again.GetString("c")));
        Assert.False(again.WritesHeld);
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void When_both_files_are_damaged_both_are_copied_one_report_names_them_and_the_store_starts_empty()
    {
        File.WriteAllText(Main, "{oops");
        File.WriteAllText(Main + ".bak", "also bad");
        var s = Open();
        Assert.Empty(s.Keys);
        var error = Assert.Single(reported);
        var copies = dir.FileNames().Where(n => n.Contains(".damaged-")).ToArray();
        // One copy for each damaged file, but a single report naming both.
        Assert.Equal(2, copies.Length);
        foreach (var part in copies.Append(Main).Append("settings.json.bak").Append("starting empty"))
            Assert.Contains(part, error);

        s.SetString("a", "1");
        // With nothing to recover the store is empty, yet a set still must not overwrite the
        // damaged file before ReleaseWrites.
        Assert.Equal("{oops", File.ReadAllText(Main));
        s.ReleaseWrites();
        Assert.Equal("1", Open().GetString("a"));
    }

    [Fact]
    public void A_lost_main_file_with_a_damaged_last_good_copy_is_reported_and_held_too()
    {
        File.WriteAllText(Main + ".bak", "{\"a\":");
        var s = Open();
        Assert.Empty(s.Keys);
        // A missing main file alone does not hold writes; here the backup is unreadable as well,
        // so settings were lost and the report must be seen first.
        Assert.True(s.WritesHeld);
        Assert.Contains("missing", Assert.Single(reported));
        s.SetString("a", "1");
        Assert.False(File.Exists(Main));
        s.ReleaseWrites();
        Assert.Equal("1", Open().GetString("a"));
    }

    [Fact]
    public void A_lost_main_file_is_recovered_from_the_last_good_copy_and_crash_leftovers_are_removed()
    {
        var s = Open();
        s.SetString("a", "1");
        // Two sets are needed to create a .bak; it lags one write behind, so recovery gives "1"
        // and not "2".
        s.SetString("a", "2");
        File.Delete(Main);                                       // as if the machine died between renames
        File.WriteAllText(Main + ".tmp-123-abc", "{\"a\": \"half");  // a temp file a crash left behind
        var t = Open();
        Assert.Equal("1", t.GetString("a"));
        // No set was made on t, so opening alone must have restored settings.json and cleared the
        // leftover temp file.
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, dir.FileNames());
    }

    [Fact]
    public void A_failed_write_is_reported_keeps_the_value_in_memory_and_leaves_no_temp_file()
    {
        var s = Open();
        s.SetString("a", "1");
        // After one set there is no .bak yet, so the folder can take its name.
        Directory.CreateDirectory(s.BackupPath); // a folder in the way: the rename onto it must fail
        s.SetString("a", "2");
        Assert.Equal("2", s.GetString("a"));
        Assert.Contains(s.Errors, e => e.Contains("could not write"));
        // The backup step fails before the main file is replaced, so disk keeps "1" while memory
        // holds "2".
        Assert.Contains("\"a\": \"1\"", File.ReadAllText(Main)); // the file on disk is untouched
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains(".tmp-"));
    }
}
