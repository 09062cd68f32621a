/*
 * Puts a profile file through locks, bad rows, emptying, failed saves, lost journals and kills,
 * and checks what the store recovers and what it reports. Most tests save a profile, spoil the
 * file through a raw connection or a plain file write, and open it again to compare OpenOutcome,
 * the values and the logged error. Stores are closed before their file is spoiled, while lock
 * tests keep a second connection open beside a running store. The later tests follow the backups:
 * when they are taken, how many are kept and what they hold. Backups are read through copies in
 * folders of their own.
 */
using Microsoft.Data.Sqlite;

namespace Prattfeld.Engine.Tests.Storage;

/// <summary>The ways a profile file goes wrong around the game, each ending with nothing lost.</summary>
public sealed class StoreFaultTests : StoreTestBase
{
    /// <summary>A profile of a rich player, saved and backed up, the way a long-time player has it.</summary>
    private void SaveRichProfile()
    {
        // Leaves the profile in the file and in a backup with every store closed, so a caller can
        // spoil the file straight away.
        var s = Open();
        s.SetInt("FirstLogin", 1);
        s.SetInt("Goldnum", 1_000_000);
        s.SetInt("color3", 1);
        s.SetString("LastLogIn", "20261224");
        Saved(s);
        Close(s);
        Close(Open());
    }

    private void AssertRichProfile(IPreferenceStore s)
    {
        Assert.Equal(1_000_000, s.GetInt("Goldnum"));
        Assert.Equal(1, s.GetInt("color3"));
        Assert.Equal("20261224", s.GetString("LastLogIn"));
    }

    /// <summary>
    /// Reaches the file past the store, to hold locks or plant rows. The caller disposes the
    /// connection. With pooling off, disposing really closes it and gives up its locks.
    /// </summary>
    private SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_file_locked_at_start_is_never_written_and_the_run_plays_from_what_it_holds()
    {
        SaveRichProfile();
        // Only the backups that exist are recorded, since a young profile need not have all of
        // them yet.
        var backupsBefore = SqlitePreferenceStore.BackupFileNames
            .Select(n => folder.File(n)).Where(File.Exists).ToDictionary(p => p, File.ReadAllBytes);

        SqlitePreferenceStore s;
        using (var other = Raw(DbPath))
        {
            // In WAL mode BEGIN EXCLUSIVE alone still lets others read. The exclusive locking
            // mode, set before the transaction starts, shuts readers out too.
            Exec(other, "PRAGMA locking_mode = EXCLUSIVE");
            Exec(other, "BEGIN EXCLUSIVE");
            s = Open();
            Assert.Equal(PreferenceOpenOutcome.Unavailable, s.OpenOutcome);
            Assert.Equal(PreferenceHealth.NotSaving, s.Health);
            Assert.NotNull(s.Problem);
            Assert.Contains("without saving", Assert.Single(rt.Log.Errors), StringComparison.Ordinal);
            // The player sees their own profile, not a new one.
            AssertRichProfile(s);

            // The run accepts these changes in memory. Finding 1,000,000 and color3 again at the
            // end shows that they never reached the file.
            s.SetInt("Goldnum", 100);
            s.DeleteKey("color3");
            Saved(s);
            Exec(other, "COMMIT");
        }
        // Even once the lock is gone, this run never writes.
        Saved(s);
        Close(s);
        // Neither the saves nor the close may refresh a backup in such a run, so the backups are
        // compared byte for byte.
        foreach (var (path, bytes) in backupsBefore) Assert.Equal(bytes, File.ReadAllBytes(path));

        var again = Open();
        Assert.Equal(PreferenceOpenOutcome.Opened, again.OpenOutcome);
        AssertRichProfile(again);
    }

    /// <summary>
    /// Each case is a label for the failure message and the SQL that spoils one row. SQLite itself
    /// accepts these values, so the store has to notice them when it reads. The second is too large
    /// because an int ends at 2,147,483,647.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "a NULL coin balance", "UPDATE prefs SET value = NULL WHERE key = 'Goldnum'" },
        { "a balance past the int range", "UPDATE prefs SET value = 3000000000 WHERE key = 'Goldnum'" },
        { "text under the int kind", "UPDATE prefs SET value = 'lots' WHERE key = 'Goldnum'" },
        { "an unknown kind", "UPDATE prefs SET kind = 9 WHERE key = 'Goldnum'" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_value_the_game_never_wrote_comes_from_the_backup_and_only_that_value(string what, string sql)
    {
        SaveRichProfile();
        // Played on after the last backup, then one row went bad.
        var s = Open();
        s.SetString("LastLogIn", "20261225");
        Saved(s);
        Close(s);
        using (var c = Raw(DbPath)) Exec(c, sql);

        var again = Open();
        // Assert.True is used because it can carry the case label into the failure message.
        Assert.True(again.OpenOutcome == PreferenceOpenOutcome.Repaired, what);
        Assert.Equal(1_000_000, again.GetInt("Goldnum"));
        Assert.Equal("20261225", again.GetString("LastLogIn"));
        Assert.Equal(1, again.GetInt("color3"));
        var error = Assert.Single(rt.Log.Errors);
        Assert.Contains("Goldnum from " + SqlitePreferenceStore.BackupFileName, error, StringComparison.Ordinal);
        Assert.True(File.Exists(DbPath + ".damaged-1"), "the file as found is kept");
        Close(again);

        // The repair itself was written: the next start finds a sound file.
        var later = Open();
        Assert.Equal(PreferenceOpenOutcome.Opened, later.OpenOutcome);
        Assert.Equal((1_000_000, "20261225"), (later.GetInt("Goldnum"), later.GetString("LastLogIn")));
    }

    [Fact]
    public void Newer_coins_survive_a_bad_row_elsewhere_and_a_bad_row_no_backup_has_is_removed()
    {
        var s = Open();
        s.SetInt("Goldnum", 12345);
        Saved(s);
        Close(s);
        Close(Open()); // the backup holds 12345
        using (var c = Raw(DbPath))
        {
            // A sound value that differs from the 12345 in the backup. Reading 20001 afterwards
            // shows that a repair replaces bad rows only and doesn't roll the whole file back.
            Exec(c, "UPDATE prefs SET value = 20001 WHERE key = 'Goldnum'");
            Exec(c, "INSERT INTO prefs(key, kind, value) VALUES('RateCount', 0, NULL)");
        }

        var again = Open();
        Assert.Equal(PreferenceOpenOutcome.Repaired, again.OpenOutcome);
        Assert.Equal(20001, again.GetInt("Goldnum"));
        Assert.False(again.HasKey("RateCount"));
        Assert.Contains("removed: RateCount", Assert.Single(rt.Log.Errors), StringComparison.Ordinal);
        Close(again);
        // Looks at the table itself, since HasKey could say no while the bad row was still in the
        // file.
        using var c2 = Raw(DbPath);
        using var count = c2.CreateCommand();
        count.CommandText = "SELECT count(*) FROM prefs WHERE key = 'RateCount'";
        Assert.Equal(0L, (long)count.ExecuteScalar()!);
    }

    [Fact]
    public void Bad_values_with_no_backup_keep_every_other_value()
    {
        var s = Open();
        s.SetInt("Goldnum", 900);
        s.SetInt("color3", 1);
        s.SetFloat("FirstShop", 0.5f);
        Saved(s);
        Close(s);
        // Closing the store left a backup. With none to draw on, the bad key is dropped and the
        // rest of the file is kept, rather than a fresh profile being started.
        foreach (var b in SqlitePreferenceStore.BackupFileNames) File.Delete(folder.File(b));
        using (var c = Raw(DbPath)) Exec(c, "UPDATE prefs SET value = NULL WHERE key = 'Goldnum'");

        var again = Open();
        Assert.Equal(PreferenceOpenOutcome.Repaired, again.OpenOutcome);
        Assert.False(again.HasKey("Goldnum"));
        Assert.Equal(1, again.GetInt("color3"));
        Assert.Equal(0.5f, again.GetFloat("FirstShop"));
        Close(again);
        Assert.Equal(1, Open().GetInt("color3"));
    }

    [Fact]
    public void An_empty_file_where_a_profile_was_restores_the_newest_backup_and_says_so()
    {
        SaveRichProfile();
        // SQLite takes a file of zero bytes for a valid empty database, so opening it raises no
        // error by itself. The store has to treat it as damage because a profile was there before.
        File.WriteAllBytes(DbPath, []);
        File.Delete(DbPath + "-wal");

        var s = Open();
        Assert.Equal(PreferenceOpenOutcome.RestoredFromBackup, s.OpenOutcome);
        AssertRichProfile(s);
        var error = Assert.Single(rt.Log.Errors);
        Assert.Contains("damaged", error, StringComparison.Ordinal);
        Assert.Contains("backup", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_fails_is_retried_until_it_lands_and_the_health_says_so_meanwhile()
    {
        var s = Open();
        s.SetInt("Goldnum", 500);
        Saved(s);

        using (var other = Raw(DbPath))
        {
            Exec(other, "BEGIN IMMEDIATE");
            s.SetInt("Goldnum", 1500);
            Saved(s);
            Assert.Equal(PreferenceHealth.SaveFailing, s.Health);
            Assert.Equal(1, s.DirtyCount);
            // A change made while saves are failing joins the one still waiting, and the next save
            // that gets through writes both.
            s.SetString("Language", "de");
            Saved(s);
            Assert.Equal(PreferenceHealth.SaveFailing, s.Health);
            Exec(other, "COMMIT");
        }
        Saved(s);
        // One successful save clears the failing state and the problem text.
        Assert.Equal(PreferenceHealth.Saving, s.Health);
        Assert.Null(s.Problem);
        Assert.Equal(0, s.DirtyCount);
        var again = Open();
        Assert.Equal((1500, "de"), (again.GetInt("Goldnum"), again.GetString("Language")));
    }

    [Fact]
    public void Leftover_backup_temp_files_are_removed_on_the_next_start_but_a_running_copys_are_not()
    {
        Close(Open());
        // The first number in a temp name is the id of the process that made it. This one is
        // 2,147,483,640, chosen so that no running process has it. The next name has no id to
        // check and counts as a leftover too.
        var dead = folder.File($"{SqlitePreferenceStore.BackupFileName}.tmp-{int.MaxValue - 7}-1");
        var odd = folder.File($"{SqlitePreferenceStore.BackupFileName}.tmp-garbage");
        var live = folder.File($"{SqlitePreferenceStore.BackupFileName}.tmp-1-3");  // pid 1 is always running
        foreach (var f in new[] { dead, odd, live }) File.WriteAllText(f, "half a backup");

        Close(Open());
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(odd));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void Backups_follow_the_saves_while_playing_and_keep_the_newest_three()
    {
        var s = Open();
        // With no interval to wait for, a backup is due after every save.
        s.BackupInterval = TimeSpan.Zero;
        for (int gold = 1; gold <= 5; gold++)
        {
            s.SetInt("Goldnum", gold * 100);
            Saved(s);
        }
        var held = SqlitePreferenceStore.BackupFileNames.Select(n =>
        {
            using var b = SqlitePreferenceStore.Open(CopyAlone(folder.File(n)));
            return b.GetInt("Goldnum");
        }).ToArray();
        // The names run from newest to oldest. Five saves make 100 to 500, and the backups of 100
        // and 200 have been pushed out.
        Assert.Equal(new[] { 500, 400, 300 }, held);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp-*"));
    }

    [Fact]
    public void A_backup_follows_a_lone_save_without_waiting_for_another_one()
    {
        var s = Open();
        // Lets the work that follows an open finish first, so that it doesn't mix with the backup
        // this test waits for.
        Assert.True(s.Flush(TimeSpan.FromSeconds(30)));
        s.BackupInterval = TimeSpan.FromMilliseconds(200);
        s.SetInt("Goldnum", 777);
        Saved(s);
        // No save follows: the backup still catches up on its own.
        Assert.True(Eventually(() => GoldIn(folder.File(SqlitePreferenceStore.BackupFileName)) == 777), "no backup followed the save");
    }

    [Fact]
    public void A_save_reaches_the_file_itself_soon_so_a_lost_journal_costs_only_seconds()
    {
        var s = Open();
        s.SetInt("Goldnum", 4242);
        s.Save();
        // The file read as if its journal were gone: it must catch up without a close or another save.
        Assert.True(Eventually(() =>
        {
            var found = new Dictionary<string, object>();
            // With immutable=1 SQLite reads the main file alone and ignores the journal. That
            // option can only be passed in a file URI, hence the Uri conversion.
            using var c = new SqliteConnection($"Data Source={new Uri(DbPath).AbsoluteUri}?immutable=1;Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Goldnum'";
            // A missing row gives null, which fails the pattern and leaves the polling to try
            // again.
            return cmd.ExecuteScalar() is long n && n == 4242;
        }), "the change stayed in the journal only");
    }

    /// <summary>
    /// Tries the condition every 20 ms for up to 20 seconds. SQLite and file errors count as "not
    /// yet", because the writer may be working on the file being read; any other exception fails
    /// the test.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            try { if (condition()) return true; }
            catch (Exception ex) when (ex is SqliteException or IOException) { }
            Thread.Sleep(20);
        }
        return false;
    }

    [Fact]
    public void A_restore_right_after_a_coin_operation_finds_that_operation_in_the_backup()
    {
        var s = Open();
        s.BackupInterval = TimeSpan.Zero;
        s.SetInt("Goldnum", 2500);
        Saved(s);
        Close(s);
        File.WriteAllText(DbPath, new string('#', 4096));
        // With the journal gone as well, 2500 can only come from the backup.
        File.Delete(DbPath + "-wal");

        var again = Open();
        Assert.Equal(PreferenceOpenOutcome.RestoredFromBackup, again.OpenOutcome);
        Assert.Equal(2500, again.GetInt("Goldnum"));
    }

    [Fact]
    public void A_clean_exit_brings_the_backup_up_to_date_so_the_next_start_takes_none()
    {
        var s = Open();
        s.SetInt("Goldnum", 321);
        Saved(s);
        Close(s);
        var backup = folder.File(SqlitePreferenceStore.BackupFileName);
        Assert.Equal(321, GoldIn(backup));
        // A backup taken by the next start would change this time. Reading the backup through a
        // copy leaves it alone.
        var stamp = File.GetLastWriteTimeUtc(backup);

        Close(Open());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(backup));
    }

    [Fact]
    public void After_a_hard_kill_the_next_start_backs_up_what_the_killed_run_saved()
    {
        Close(Open());
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PrefsChild.exe" : "PrefsChild");
        var info = new System.Diagnostics.ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("unsaved");
        info.ArgumentList.Add(folder.Path);
        using (var child = System.Diagnostics.Process.Start(info)!)
        {
            Assert.StartsWith("open ", child.StandardOutput.ReadLine());
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // A killed run never gets to the backup made on a clean exit, so catching up is left
            // to the next start.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        var s = Open();
        // The backup is the writer's first job, before anything is saved.
        Assert.True(s.Flush(TimeSpan.FromSeconds(30)));
        using var b = SqlitePreferenceStore.Open(CopyAlone(folder.File(SqlitePreferenceStore.BackupFileName)));
        Assert.Equal(1, b.GetInt("saved"));
        Assert.Equal(1, s.GetInt("saved"));
    }

    /// <summary>
    /// Throws an IOException if the backup does not exist yet, which Eventually takes as a reason
    /// to try again.
    /// </summary>
    private int GoldIn(string backup)
    {
        using var b = SqlitePreferenceStore.Open(CopyAlone(backup));
        return b.GetInt("Goldnum");
    }

    // A backup opened in a folder of its own, so opening it does not touch the real ones.
    private string CopyAlone(string backup)
    {
        // The random part gives each look a new folder. Polling copies the same backup many times,
        // and File.Copy throws if the target exists. The copy gets the store's own file name
        // because Open is given only a folder.
        var dir = Path.Combine(folder.Path, "look-" + Path.GetFileName(backup) + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        File.Copy(backup, Path.Combine(dir, SqlitePreferenceStore.FileName));
        return dir;
    }
}
