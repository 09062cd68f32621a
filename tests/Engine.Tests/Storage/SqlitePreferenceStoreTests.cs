/*
 * Exercises the SQLite preference store on real files in a temporary folder. A store shows its own
 * changes at once, but they reach the file only through Save, which hands them to a background
 * writer. The tests therefore wait with Flush and then read the file through a second store or a
 * raw connection. Damage is made by overwriting a closed file, and hard kills by running the
 * PrefsChild program and killing it while it works. The last class checks the same store, and the
 * log file, behind a GameRuntime placed on a data folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Prattfeld.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : StoreTestBase
{
    [Fact]
    public void Only_saved_changes_reach_the_file()
    {
        var s = Open();
        s.SetInt("kept", 1);
        s.SetString("gone", "x");
        Saved(s);
        // An overwrite, a delete and a new key, so each kind of pending change is checked twice:
        // first for staying out of the file, then for landing in it.
        s.SetInt("kept", 2);
        s.DeleteKey("gone");
        s.SetInt("unsaved", 3);

        // A second reader sees the file as a killed process would have left it.
        var before = Open();
        Assert.Equal(1, before.GetInt("kept"));
        Assert.Equal("x", before.GetString("gone"));
        Assert.False(before.HasKey("unsaved"));

        Saved(s);
        var after = Open();
        Assert.Equal(2, after.GetInt("kept"));
        Assert.False(after.HasKey("gone"));
        Assert.Equal(3, after.GetInt("unsaved"));
        Assert.Equal(PreferenceOpenOutcome.Opened, after.OpenOutcome);
        // WAL mode is recorded in the database file itself, so a separate connection can report
        // it.
        Assert.Equal("wal", Pragma(DbPath, "journal_mode"));
    }

    [Fact]
    public void DeleteAll_is_saved_and_keys_set_after_it_survive()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        Saved(s);
        // The clear and the new value for "b" go out in one save, so their order counts. Clearing
        // last would lose b = 3, and leaving the clear out would keep "a".
        s.DeleteAll();
        s.SetInt("b", 3);
        Saved(s);
        Close(s);

        var again = Open();
        Assert.Equal(new Dictionary<string, object> { ["b"] = 3 }, again.Snapshot());
    }

    [Fact]
    public void Two_copies_open_at_once_keep_each_others_keys()
    {
        var first = Open();
        first.SetInt("Gold", 100);
        Saved(first);
        var second = Open();
        // The second copy read Gold as 100; the first moves it on.
        first.SetInt("Gold", 150);
        Saved(first);
        // This copy still holds Gold as 100 from its own open. A save may write only the keys
        // changed in that copy, or Gold would fall back from 150 to 100 here.
        second.SetString("Language", "de");
        Saved(second);
        first.SetInt("AudioCheck", 0);
        Saved(first);
        // Both copies have now set the same key, and the later save wins.
        second.SetInt("AudioCheck", 1);
        Saved(second);

        var third = Open();
        Assert.Equal(150, third.GetInt("Gold"));
        Assert.Equal("de", third.GetString("Language"));
        Assert.Equal(1, third.GetInt("AudioCheck"));
    }

    [Fact]
    public void A_save_while_another_copy_holds_the_file_keeps_the_change_logs_once_and_lands_later()
    {
        var s = Open();
        s.SetInt("a", 1);
        Saved(s);

        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes the write lock without changing anything, so the store can't
        // commit until this connection does.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

        s.SetInt("a", 2);
        Saved(s);
        // Flush returns true even though nothing could be written: it reports that the writer has
        // finished trying, not that the save landed. The second failed try must not add a second
        // log line.
        Saved(s);
        Assert.Equal(PreferenceHealth.SaveFailing, s.Health);
        Assert.Equal(1, s.DirtyCount);
        Assert.Single(rt.Log.Lines, l => l.Text.Contains("in use by another copy", StringComparison.Ordinal));

        using (var commit = other.CreateCommand()) { commit.CommandText = "COMMIT"; commit.ExecuteNonQuery(); }
        // No key is set again before this save, so the 2 that lands is the change kept from the
        // failed tries.
        Saved(s);
        Assert.Equal(0, s.DirtyCount);
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Empty(rt.Log.Errors);
    }

    [Fact]
    public void Saving_hands_the_changes_over_and_never_waits_for_the_disk()
    {
        var s = Open();
        using var disk = new ManualResetEventSlim(false);
        // A disk that does not answer until the test lets it.
        s.BeforeCommit = () => disk.Wait(TimeSpan.FromSeconds(30));

        // The saves run on a thread of their own so that a blocking Save shows up as a failed
        // Join. The 10 second limit is shorter than the 30 seconds the commit is held, so a Save
        // that waited for the commit would be caught.
        var game = new Thread(() =>
        {
            for (int gold = 1; gold <= 50; gold++)
            {
                s.SetInt("Goldnum", gold);
                s.Save();
            }
        });
        game.Start();
        Assert.True(game.Join(TimeSpan.FromSeconds(10)), "a save waited for the disk");
        Assert.Equal(50, s.GetInt("Goldnum"));
        // Changes already handed to the writer count as dirty until they are committed.
        Assert.True(s.DirtyCount > 0);
        // With a zero timeout Flush only asks whether the writer is done, and here its commit is
        // still held up.
        Assert.False(s.Flush(TimeSpan.Zero));

        disk.Set();
        Assert.True(s.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, s.DirtyCount);
        Assert.Equal(50, Open().GetInt("Goldnum"));
    }

    public static TheoryData<string> Damages => new() { "not a database", "garbled pages", "cut short" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_the_last_good_backup_restored(string damage)
    {
        var s = Open();
        FillSeveralPages(s);
        s.SetInt("Gold", 250);
        Saved(s);
        Close(s);
        // The backup is taken at open, so open once more to have the values in it.
        Close(Open());

        Damage(DbPath, damage);
        var restored = Open();

        Assert.Equal(PreferenceOpenOutcome.RestoredFromBackup, restored.OpenOutcome);
        Assert.Equal(250, restored.GetInt("Gold"));
        Assert.True(File.Exists(DbPath + ".damaged-1"));
        var error = Assert.Single(rt.Log.Errors);
        Assert.Contains("damaged", error, StringComparison.Ordinal);
        Assert.Contains(".damaged-1", error, StringComparison.Ordinal);
        Assert.Contains("backup", error, StringComparison.Ordinal);

        // The restored file is a healthy store again.
        restored.SetInt("Gold", 300);
        Saved(restored);
        Close(restored);
        var later = Open();
        Assert.Equal(PreferenceOpenOutcome.Opened, later.OpenOutcome);
        Assert.Equal(300, later.GetInt("Gold"));
    }

    [Fact]
    public void A_damaged_file_with_no_backup_starts_a_fresh_profile_each_time_it_happens()
    {
        File.WriteAllText(DbPath, "Gold=999 -- a text file where the database should be, long enough to have a header");
        var s = Open();
        Assert.Equal(PreferenceOpenOutcome.StartedFresh, s.OpenOutcome);
        Assert.Empty(s.Snapshot());
        Assert.Contains("fresh profile", Assert.Single(rt.Log.Errors), StringComparison.Ordinal);
        s.SetInt("Gold", 5);
        Saved(s);
        Close(s);
        // Closing the store brings its backup up to date. A backup left here would be restored,
        // and the second damage would not lead to a fresh profile.
        foreach (var b in new[] { SqlitePreferenceStore.BackupFileName, SqlitePreferenceStore.OlderBackupFileName })
            File.Delete(folder.File(b));

        File.WriteAllText(DbPath, "damaged again");
        var again = Open();
        Assert.Equal(PreferenceOpenOutcome.StartedFresh, again.OpenOutcome);
        // The first damaged file is kept, not overwritten.
        Assert.True(File.Exists(DbPath + ".damaged-1") && File.Exists(DbPath + ".damaged-2"));
    }

    [Fact]
    public void When_the_newest_backup_is_damaged_too_the_older_one_is_used()
    {
        var s = Open();
        s.SetInt("Gold", 1);
        Saved(s);
        Close(s);
        Close(Open()); // newest backup: Gold 1
        var t = Open(); // rotates: older = Gold 1, newest = Gold 1
        t.SetInt("Gold", 2);
        Saved(t);
        Close(t);

        Damage(DbPath, "not a database");
        Damage(folder.File(SqlitePreferenceStore.BackupFileName), "not a database");
        var restored = Open();
        Assert.Equal(PreferenceOpenOutcome.RestoredFromBackup, restored.OpenOutcome);
        // Closing t put Gold 2 into the newest backup, which is now damaged like the main file.
        // Reading 1 shows that the older backup was used.
        Assert.Equal(1, restored.GetInt("Gold"));
    }

    [Fact]
    public void A_hard_kill_in_the_middle_of_saving_loses_nothing_that_was_saved()
    {
        int next = 0;
        var saved = new List<int>();
        // Several kills, each at a different point of the stream, onto the same file.
        foreach (int stopAfter in new[] { 3, 17, 40 })
        {
            using var child = StartChild("stream", folder.Path, next.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.StartsWith("open ", child.StandardOutput.ReadLine());
            for (int i = 0; i < stopAfter; i++)
            {
                var line = child.StandardOutput.ReadLine();
                Assert.NotNull(line);
                // A "saved N" line is the child's word that batch N is in the file, so only
                // batches reported this way are checked later.
                saved.Add(int.Parse(line!["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture));
            }
            // The child is still writing and saving while it dies.
            child.Kill(entireProcessTree: true);
            // The next child opens the same file, so this one must be fully gone, with its locks
            // and handles.
            child.WaitForExit();
            // The child may have saved more batches than were read here. The gap keeps the runs
            // apart: after "saved 2" the next run starts at 1002.
            next = saved[^1] + 1000;
        }

        var s = Open();
        Assert.Equal(PreferenceOpenOutcome.Opened, s.OpenOutcome);
        Assert.Empty(rt.Log.Errors);
        foreach (int b in saved)
        {
            // Each batch is seven values, and a missing one would mean a half-written save. Batch
            // 7 holds int.7.0 to int.7.4 as 70 to 74, float.7 as 7.25 and text.7 as seven x's
            // followed by "7".
            for (int k = 0; k < 5; k++) Assert.Equal(b * 10 + k, s.GetInt($"int.{b}.{k}"));
            Assert.Equal(b + 0.25f, s.GetFloat($"float.{b}"));
            Assert.Equal(new string('x', b % 200) + b, s.GetString($"text.{b}"));
        }
        // At least, not exactly, because the child may have committed further batches after the
        // last line read.
        Assert.True(s.GetInt("last") >= saved[^1]);
        Assert.Equal("ok", Pragma(DbPath, "quick_check"));
    }

    [Fact]
    public void A_hard_kill_drops_values_that_were_never_saved()
    {
        using (var child = StartChild("unsaved", folder.Path))
        {
            Assert.StartsWith("open ", child.StandardOutput.ReadLine());
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        var s = Open();
        Assert.Equal(1, s.GetInt("saved"));
        Assert.False(s.HasKey("unsaved"));
    }

    [Fact]
    public void Loading_a_scene_and_ending_the_runtime_save_the_store()
    {
        var s = Open();
        using (var game = new GameRuntime(seed: 1, preferences: s))
        {
            game.Scenes.Catalog.Add("A", 0, _ => PlayerPrefs.SetInt("built", 1));
            game.Scenes.Catalog.Add("B", 1, _ => { });
            game.LoadFirstScene("A");
            // The test never calls Save itself, so a dirty count of 0 after this wait shows that
            // loading the scene asked for the save, and did so after the scene was built.
            s.Flush(TimeSpan.FromSeconds(30));
            Assert.Equal(0, s.DirtyCount);
            PlayerPrefs.SetInt("played", 1);
            SceneManager.LoadScene("B");
            game.Frame(1 / 60f);
            s.Flush(TimeSpan.FromSeconds(30));
            Assert.Equal(0, s.DirtyCount);
            // Set after the last checked save, so only the end of the runtime can bring it to the
            // file.
            PlayerPrefs.SetInt("quit", 1);
        }
        rt.MakeCurrent();
        s.Flush(TimeSpan.FromSeconds(30));
        var again = Open();
        Assert.Equal((1, 1, 1), (again.GetInt("built"), again.GetInt("played"), again.GetInt("quit")));
    }

    // ---- helpers ----

    private static void FillSeveralPages(IPreferenceStore s)
    {
        // 300 strings of 60 letters make 18,000 characters, enough to spread the file over several
        // pages. The garbling needs pages after the first to work on.
        for (int i = 0; i < 300; i++) s.SetString("filler." + i, new string((char)('a' + i % 26), 60));
    }

    /// <summary>
    /// Spoils a closed database in one of three ways. The store must be closed first, or its writer
    /// could still change the file.
    /// </summary>
    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "not a database":
                File.WriteAllText(path, new string('#', 4096));
                break;
            case "garbled pages":
            {
                var bytes = File.ReadAllBytes(path);
                // Bytes 16 and 17 of a SQLite header hold the page size, high byte first: 0x10 and
                // 0x00 give 4096. Garbling starts at the second page, so the header stays intact
                // and the file still looks like a database.
                int pageSize = (bytes[16] << 8) | bytes[17];
                for (int i = pageSize; i < bytes.Length; i++) bytes[i] = (byte)(i * 31 + 7);
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "cut short":
            {
                var bytes = File.ReadAllBytes(path);
                // The header survives in the first third, but pages it counts on are missing.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
                break;
            }
        }
        // A journal left behind could supply good pages in place of the damaged ones. Deleting a
        // file that isn't there does nothing.
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
    }

    private static string Pragma(string path, string pragma)
    {
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA " + pragma;
        return (string)cmd.ExecuteScalar()!;
    }

    private static Process StartChild(params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PrefsChild.exe" : "PrefsChild");
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList quotes each argument as needed, so a folder path with spaces arrives whole.
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }
}

public sealed class DataFolderRuntimeTests
{
    [Fact]
    public void A_runtime_on_a_data_folder_keeps_its_preferences_and_log_there()
    {
        using var folder = new TempFolder();
        // The runtime is ended before its files are read, because ending it is what saves the
        // preferences; nothing here calls Save.
        using (var rt = new GameRuntime(seed: 1))
        {
            rt.UseDataFolder(folder.Path);
            rt.Scenes.Catalog.Add("Intro", 0, _ => { });
            rt.LoadFirstScene(0);
            PlayerPrefs.SetString("Language", "fr");
            Debug.LogError("something to read later");
        }
        Assert.Contains("ERROR something to read later", File.ReadAllText(folder.File(FileLogWriter.FileName)), StringComparison.Ordinal);
        using var store = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal("fr", store.GetString("Language"));
    }
}
