/*
 * Runs the host against a real SQLite profile and blocks it with a second, raw connection to see
 * what the player is told. Start creates a runtime on this test's folder, Notice finds the
 * SaveNotice among the persistent objects, and HostSetup.Close writes the exit message to a given
 * writer. The on-screen text is read only after a Frame call. The store is opened again at the end
 * to prove which value reached the disk.
 */
using Microsoft.Data.Sqlite;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Desktop.Tests;

/// <summary>The player is told, on screen and at exit, when the profile is not reaching the disk.</summary>
[Collection("Headless runs")]
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one has its own profile folder.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "prattfeld-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would stop the folder from
        // being deleted on some systems.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Without pooling, closing this connection really closes the file and gives up its locks.
    /// </summary>
    private static SqliteConnection Raw(string path)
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

    private GameRuntime Start() => HostSetup.CreateRuntime(new HostOptions(), data, headless: true, defaultSeed: 1);

    /// <summary>
    /// Single throws when there is no notice or more than one, so a missing notice cannot pass for
    /// a silent one.
    /// </summary>
    private static SaveNotice Notice(GameRuntime rt) =>
        rt.Scenes.Persistent.RootObjects.Select(r => r.GetComponent<SaveNotice>()).Single(n => n != null)!;

    [Fact]
    public void A_healthy_store_shows_nothing_and_says_nothing_at_exit()
    {
        var rt = Start();
        HostSetup.LoadStartScene(rt, DevScenes.HostCheck);
        rt.Frame(1 / 60f);
        Assert.Null(Notice(rt).Text);
        var err = new StringWriter();
        HostSetup.Close(rt, err);
        rt.Dispose();
        Assert.Equal("", err.ToString());
    }

    [Fact]
    public void A_profile_locked_at_start_is_announced_on_screen_and_at_exit()
    {
        // A first, undisturbed session puts 777 on disk, the value that must survive the locked
        // run.
        using (var rt = Start())
        {
            rt.Preferences.SetInt("Goldnum", 777);
            HostSetup.Close(rt);
        }
        using var other = Raw(Path.Combine(data, SqlitePreferenceStore.FileName));
        // In this mode SQLite keeps its file locks after a transaction ends, until the connection
        // closes. That is why other is closed below, after its COMMIT, before the store is opened
        // again.
        Exec(other, "PRAGMA locking_mode = EXCLUSIVE");
        Exec(other, "BEGIN EXCLUSIVE");

        var run = Start();
        HostSetup.LoadStartScene(run, DevScenes.HostCheck);
        run.Frame(1 / 60f);
        Assert.Equal(SaveNotice.NotSavingText, Notice(run).Text);
        var err = new StringWriter();
        HostSetup.Close(run, err);
        run.Dispose();
        Assert.Contains("This run was not saved", err.ToString(), StringComparison.Ordinal);
        Assert.Single(err.ToString().Trim().Split('\n'));

        Exec(other, "COMMIT");
        other.Close();
        using var after = SqlitePreferenceStore.Open(data);
        Assert.Equal(777, after.GetInt("Goldnum"));
    }

    [Fact]
    public void A_save_that_keeps_failing_shows_the_strip_until_it_lands_and_is_named_at_exit()
    {
        var rt = Start();
        HostSetup.LoadStartScene(rt, DevScenes.HostCheck);
        using (var other = Raw(Path.Combine(data, SqlitePreferenceStore.FileName)))
        {
            // Takes the write lock while the runtime already has its store open, so loading has
            // worked and only the save fails.
            Exec(other, "BEGIN IMMEDIATE");
            rt.Preferences.SetInt("Goldnum", 1234);
            // Flush waits up to 30 seconds for the writer, so the next frame sees the outcome of
            // this save.
            rt.Preferences.Save();
            ((IPreferenceHealth)rt.Preferences).Flush(TimeSpan.FromSeconds(30));
            rt.Frame(1 / 60f);
            Assert.Equal(SaveNotice.SaveFailingText, Notice(rt).Text);
            Exec(other, "COMMIT");
        }
        // The lock is gone now, so 1234 lands and the strip must disappear.
        rt.Preferences.Save();
        ((IPreferenceHealth)rt.Preferences).Flush(TimeSpan.FromSeconds(30));
        rt.Frame(1 / 60f);
        Assert.Null(Notice(rt).Text);

        using (var other = Raw(Path.Combine(data, SqlitePreferenceStore.FileName)))
        {
            Exec(other, "BEGIN IMMEDIATE");
            // The only change since the last good save, hence the count of 1 in the exit message.
            rt.Preferences.SetInt("Goldnum", 4321);
            var err = new StringWriter();
            HostSetup.Close(rt, err);
            rt.Dispose();
            Assert.Contains("Could not save 1 change(s)", err.ToString(), StringComparison.Ordinal);
            Exec(other, "COMMIT");
        }
        using var after = SqlitePreferenceStore.Open(data);
        // 4321 was never written, so the last value that landed is still there.
        Assert.Equal(1234, after.GetInt("Goldnum"));
    }
}
