using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Prattfeld.Engine;

/// <summary>
/// The preferences store on disk: one SQLite file in the data folder. Reads come from a
/// cache loaded at open; Set and Delete change the cache and mark the key dirty; Save writes
/// the dirty keys, and only those, in one transaction, so a second handle on the same file
/// (a tool, a test) keeps its own keys. One running game owns a data folder (see
/// <see cref="DataFolderLock"/>). A file that cannot be reached at open is never written:
/// the run plays from memory.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IPreferenceHealth, IDisposable
{
    public const string FileName = "prefs.db";
    public const string BackupFileName = "prefs.backup.db";
    public const string OlderBackupFileName = "prefs.backup.old.db";
    public const string OldestBackupFileName = "prefs.backup.old2.db";

    /// <summary>Backups, newest first.</summary>
    public static readonly string[] BackupFileNames = [BackupFileName, OlderBackupFileName, OldestBackupFileName];

    // Long enough to ride out the other copy's commit, short enough that nobody notices a stall.
    internal const int BusyTimeoutMs = 250;

    // A file held by something else at start often frees up within a moment.
    internal const int OpenAttempts = 2;
    internal static int OpenRetryPauseMs = 300;

    /// <summary>While the game keeps saving, a fresh backup is taken at most this often.</summary>
    internal TimeSpan BackupInterval { get; set; } = TimeSpan.FromSeconds(60);

    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly GameLog? log;
    private readonly string connectionString;
    private SqliteConnection? connection;
    private bool deleteAllPending;
    private bool busyLogged, failureLogged;
    private bool disposed;
    private bool memoryOnly;
    private readonly System.Diagnostics.Stopwatch sinceBackup = new();

    private SqlitePreferenceStore(string path, GameLog? log)
    {
        FilePath = path;
        this.log = log;
        connectionString = ConnectionString(path);
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>How the file was found at open.</summary>
    public PreferenceOpenOutcome OpenOutcome { get; private set; }

    /// <summary>Where a damaged file was moved, when one was.</summary>
    public string? DamagedFilePath { get; private set; }

    /// <summary>Keys changed since the last successful save.</summary>
    public int DirtyCount => dirty.Count + (deleteAllPending ? 1 : 0);

    public PreferenceHealth Health => memoryOnly ? PreferenceHealth.NotSaving
        : failureLogged || busyLogged ? PreferenceHealth.SaveFailing : PreferenceHealth.Saving;

    public string? Problem { get; private set; }

    /// <summary>
    /// Opens (or creates) the store in a data folder. A damaged file is moved aside and the
    /// store starts from the last good backup, or empty. Never throws for a bad file; only a
    /// folder that cannot be created or written at all ends in an exception.
    /// </summary>
    public static SqlitePreferenceStore Open(string dataDir, GameLog? log = null)
    {
        Directory.CreateDirectory(dataDir);
        var store = new SqlitePreferenceStore(Path.Combine(dataDir, FileName), log);
        store.OpenFile();
        return store;
    }

    // ---- reads and writes (cache only) ----

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        values.Remove(key);
        // Marked even when not cached: another copy may have saved it since we opened.
        dirty.Add(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        deleteAllPending = true;
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values, StringComparer.Ordinal);

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        dirty.Add(key);
    }

    // ---- saving ----

    /// <summary>
    /// Writes every change since the last save in one transaction. When the other copy holds
    /// the file, or the disk refuses, the changes stay pending for the next save. Never throws.
    /// </summary>
    public void Save()
    {
        if (dirty.Count == 0 && !deleteAllPending) return;
        // What is on disk was never read: writing now would put this run's values over it.
        if (memoryOnly) return;
        bool temporary = disposed;
        try
        {
            if (connection == null)
            {
                // Opening failed earlier, or the store was closed: try again now.
                connection = OpenConnection();
                Execute(connection, CreateTable);
            }
            var conn = connection;
            var result = WriteDirty(conn);
            if (result == WriteResult.Busy)
            {
                if (!busyLogged) log?.Log($"Preferences: the file is in use by another copy of the game; {DirtyCount} change(s) will be saved later.");
                busyLogged = true;
                Problem = "the file is in use by another program";
                return;
            }
            if (failureLogged || busyLogged) log?.Log("Preferences: saving works again; every change is on disk.");
            busyLogged = false;
            failureLogged = false;
            Problem = null;
            if (!temporary && sinceBackup.Elapsed >= BackupInterval) MakeBackup();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            if (!failureLogged) log?.LogError($"Preferences: could not save to {FilePath} ({ex.Message}); the changes are kept and saved later.");
            failureLogged = true;
            Problem = ex.Message;
            // A broken handle is no use to the next try.
            CloseConnection();
        }
        finally
        {
            if (temporary) CloseConnection();
        }
    }

    private enum WriteResult { Written, Busy }

    private WriteResult WriteDirty(SqliteConnection conn)
    {
        // BEGIN IMMEDIATE through the native call: the driver's own retry loop counts whole
        // seconds, the native busy timeout is the short wait we want.
        int rc = raw.sqlite3_exec(conn.Handle, "BEGIN IMMEDIATE");
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED) return WriteResult.Busy;
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(conn.Handle).utf8_to_string(), rc);
        try
        {
            if (deleteAllPending) Execute(conn, "DELETE FROM prefs");
            using var upsert = conn.CreateCommand();
            upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
                                 "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var pValue = upsert.Parameters.Add("$value", SqliteType.Blob);
            using var delete = conn.CreateCommand();
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            var pDelKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var key in dirty)
            {
                if (values.TryGetValue(key, out var v))
                {
                    pKey.Value = key;
                    if (v is int i) { pKind.Value = KindInt; pValue.Value = (long)i; pValue.SqliteType = SqliteType.Integer; }
                    else if (v is float f)
                    {
                        // The driver refuses NaN; NULL under the float kind reads back as NaN.
                        pKind.Value = KindFloat;
                        pValue.Value = float.IsNaN(f) ? DBNull.Value : (double)f;
                        pValue.SqliteType = SqliteType.Real;
                    }
                    else { pKind.Value = KindString; pValue.Value = (string)v; pValue.SqliteType = SqliteType.Text; }
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    pDelKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            rc = raw.sqlite3_exec(conn.Handle, "COMMIT");
            if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(conn.Handle).utf8_to_string(), rc);
        }
        catch
        {
            raw.sqlite3_exec(conn.Handle, "ROLLBACK");
            throw;
        }
        dirty.Clear();
        deleteAllPending = false;
        return WriteResult.Written;
    }

    // ---- opening, checking, recovering ----

    private enum LoadResult { Loaded, Damaged, Failed }

    private void OpenFile()
    {
        RemoveStaleBackupTemps();
        bool existed = File.Exists(FilePath);
        var (result, problem) = TryLoad(expectProfile: existed);
        for (int attempt = 1; result == LoadResult.Failed && attempt < OpenAttempts; attempt++)
        {
            CloseConnection();
            values.Clear();
            Thread.Sleep(OpenRetryPauseMs);
            existed = File.Exists(FilePath);
            (result, problem) = TryLoad(expectProfile: existed);
        }
        if (result == LoadResult.Failed)
        {
            // Not a damaged file but one we cannot reach (a lock, permissions, a full disk):
            // leave it exactly as it is and play this run from memory.
            CloseConnection();
            values.Clear();
            memoryOnly = true;
            Problem = problem;
            OpenOutcome = PreferenceOpenOutcome.Unavailable;
            log?.LogError($"Preferences: could not open {FilePath} ({problem}); playing this run without saving, the file is left untouched.");
            return;
        }
        if (result == LoadResult.Loaded)
        {
            OpenOutcome = existed ? PreferenceOpenOutcome.Opened : PreferenceOpenOutcome.Created;
            if (!existed || BackupIsBehind()) MakeBackup();
            else sinceBackup.Restart();
            return;
        }

        CloseConnection();
        values.Clear();
        DamagedFilePath = MoveAside();
        string? restoredFrom = RestoreFromBackup();
        LoadResult second;
        string? secondProblem = null;
        if (restoredFrom != null) second = LoadResult.Loaded;
        else
        {
            (second, secondProblem) = TryLoad(expectProfile: false);
            if (second == LoadResult.Loaded) Salvage(DamagedFilePath);
        }
        OpenOutcome = restoredFrom != null ? PreferenceOpenOutcome.RestoredFromBackup : PreferenceOpenOutcome.StartedFresh;
        log?.LogError(restoredFrom != null
            ? $"Preferences file {FilePath} was damaged ({problem}); moved it to {DamagedFilePath} and restored the last good backup {restoredFrom}."
            : $"Preferences file {FilePath} was damaged ({problem}); moved it to {DamagedFilePath} and started a fresh profile"
              + (values.Count > 0 ? $" with the {values.Count} value(s) that could still be read." : "."));
        if (second != LoadResult.Loaded)
        {
            CloseConnection();
            log?.LogError($"Preferences: could not create a new file at {FilePath} ({secondProblem}); settings changed now may not be kept.");
            return;
        }
        MakeBackup();
    }

    /// <summary>
    /// Opens the file, checks it and fills the cache. A file that was there before but holds
    /// no profile table (an empty file, say) is damage, not a new player.
    /// </summary>
    private (LoadResult, string?) TryLoad(bool expectProfile)
    {
        try
        {
            var conn = connection = OpenConnection();
            var damage = Check(conn);
            if (damage != null) return (LoadResult.Damaged, damage);
            if (expectProfile && !HasPrefsTable(conn)) return (LoadResult.Damaged, "the file holds no preferences");
            Execute(conn, "PRAGMA journal_mode = WAL");
            Execute(conn, CreateTable);
            var bad = ReadRows(conn, values, stopAtBad: true);
            if (bad != null) return (LoadResult.Damaged, bad);
            return (LoadResult.Loaded, null);
        }
        catch (SqliteException ex) when (IsDamage(ex.SqliteErrorCode))
        {
            return (LoadResult.Damaged, ex.Message);
        }
        catch (SqliteException ex)
        {
            return (LoadResult.Failed, ex.Message);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            // Our table with values we never wrote: treat like any other damage.
            return (LoadResult.Damaged, ex.Message);
        }
    }

    /// <summary>SQLite's own check; null when the file is sound, else what it found.</summary>
    private static string? Check(SqliteConnection conn)
    {
        using var check = conn.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        using var reader = check.ExecuteReader();
        while (reader.Read())
        {
            var row = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (!string.Equals(row, "ok", StringComparison.OrdinalIgnoreCase)) return "integrity check: " + row;
        }
        return null;
    }

    private static bool HasPrefsTable(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Reads every row into <paramref name="into"/>. A row we could not have written (a NULL
    /// number, a number past the int range, an unknown kind) is damage: with stopAtBad the
    /// first one is returned as the problem, else such rows are skipped.
    /// </summary>
    private static string? ReadRows(SqliteConnection conn, Dictionary<string, object> into, bool stopAtBad)
    {
        using var select = conn.CreateCommand();
        select.CommandText = "SELECT key, kind, value, typeof(value), typeof(kind) FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) { if (stopAtBad) return "a key with no name"; continue; }
            var key = reader.GetString(0);
            var type = reader.GetString(3);
            object? value = null;
            if (reader.GetString(4) == "integer")
            {
                switch (reader.GetInt64(1))
                {
                    case KindInt:
                        if (type == "integer")
                        {
                            long n = reader.GetInt64(2);
                            if (n is >= int.MinValue and <= int.MaxValue) value = (int)n;
                        }
                        break;
                    // SQLite keeps NaN as NULL.
                    case KindFloat:
                        if (type == "null") value = float.NaN;
                        else if (type is "real" or "integer") value = (float)reader.GetDouble(2);
                        break;
                    case KindString:
                        if (type == "null") value = "";
                        else if (type == "text") value = reader.GetString(2);
                        break;
                }
            }
            if (value == null)
            {
                if (stopAtBad) return $"the value of \"{key}\" cannot be read ({type})";
                continue;
            }
            into[key] = value;
        }
        return null;
    }

    /// <summary>With no good backup, keeps whatever rows of the damaged file can still be read.</summary>
    private void Salvage(string damagedPath)
    {
        if (!File.Exists(damagedPath)) return;
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = damagedPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1,
            }.ToString());
            conn.Open();
            if (!HasPrefsTable(conn)) return;
            ReadRows(conn, found, stopAtBad: false);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException or OverflowException or InvalidOperationException)
        {
            // A corrupt page can end the read part way; keep what came before it.
        }
        foreach (var (k, v) in found)
        {
            values[k] = v;
            dirty.Add(k);
        }
        if (found.Count > 0) Save();
    }

    // SQLite's codes for a file that is corrupt or not a database at all (others mean "can't reach it").
    private static bool IsDamage(int code) => (code & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB or raw.SQLITE_FORMAT or raw.SQLITE_ERROR;

    private SqliteConnection OpenConnection()
    {
        var conn = new SqliteConnection(connectionString);
        try
        {
            conn.Open();
            raw.sqlite3_busy_timeout(conn.Handle, BusyTimeoutMs);
            // Every commit reaches the disk before Save returns; writes are rare, so this is cheap.
            Execute(conn, "PRAGMA synchronous = FULL");
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // Closing must really close the file, or a damaged one could not be moved aside.
        Pooling = false,
        // The driver's own retry loop, in seconds; the native timeout above does the real work.
        DefaultTimeout = 1,
    }.ToString();

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private string MoveAside()
    {
        int n = 1;
        while (File.Exists($"{FilePath}.damaged-{n}")) n++;
        var target = $"{FilePath}.damaged-{n}";
        try
        {
            File.Move(FilePath, target);
            // The journal belongs to the damaged file: left behind, it would be replayed into the new one.
            if (File.Exists(FilePath + "-wal")) File.Move(FilePath + "-wal", target + "-wal", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.LogError($"Preferences: could not move the damaged file aside ({ex.Message}); removing it.");
            TryDelete(FilePath);
            TryDelete(FilePath + "-wal");
        }
        TryDelete(FilePath + "-shm");
        return target;
    }

    /// <summary>
    /// Rebuilds the main file from the newest backup that opens, checks and reads cleanly, and
    /// loads it; returns the backup's path, or null with the cache empty.
    /// </summary>
    private string? RestoreFromBackup()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        foreach (var name in BackupFileNames)
        {
            var path = Path.Combine(dir, name);
            if (!File.Exists(path)) continue;
            try
            {
                using (var conn = new SqliteConnection(ConnectionString(path)))
                {
                    conn.Open();
                    if (Check(conn) != null || !HasPrefsTable(conn)) continue;
                    VacuumInto(conn, FilePath);
                }
                if (TryLoad(expectProfile: true).Item1 == LoadResult.Loaded) return path;
            }
            catch (SqliteException)
            {
                // Try the next one.
            }
            CloseConnection();
            values.Clear();
            TryDelete(FilePath);
            TryDelete(FilePath + "-wal");
            TryDelete(FilePath + "-shm");
        }
        return null;
    }

    /// <summary>True when the file may hold changes the newest backup lacks.</summary>
    private bool BackupIsBehind()
    {
        var backup = Path.Combine(Path.GetDirectoryName(FilePath)!, BackupFileName);
        if (!File.Exists(backup)) return true;
        var taken = File.GetLastWriteTimeUtc(backup);
        if (File.GetLastWriteTimeUtc(FilePath) > taken) return true;
        // Opening makes an empty journal; only one with commits in it is news.
        var wal = new FileInfo(FilePath + "-wal");
        return wal.Exists && wal.Length > 0 && wal.LastWriteTimeUtc > taken;
    }

    /// <summary>Keeps a few generations of backups, each a consistent copy made by SQLite itself.</summary>
    private void MakeBackup()
    {
        sinceBackup.Restart();
        if (connection == null) return;
        var dir = Path.GetDirectoryName(FilePath)!;
        // Per process, so two copies starting together do not share a half-written file.
        var temp = Path.Combine(dir, $"{BackupFileName}.tmp-{Environment.ProcessId}-{System.Threading.Interlocked.Increment(ref backupCounter)}");
        try
        {
            TryDelete(temp);
            VacuumInto(connection, temp);
            using (var fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
            for (int i = BackupFileNames.Length - 1; i > 0; i--)
            {
                var newer = Path.Combine(dir, BackupFileNames[i - 1]);
                if (File.Exists(newer)) File.Move(newer, Path.Combine(dir, BackupFileNames[i]), overwrite: true);
            }
            File.Move(temp, Path.Combine(dir, BackupFileName), overwrite: true);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            log?.Log($"Preferences: could not make a backup ({ex.Message}).");
            TryDelete(temp);
        }
    }

    /// <summary>A kill in the middle of a backup leaves its temporary file; the next start removes it.</summary>
    private void RemoveStaleBackupTemps()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        string[] temps;
        try { temps = Directory.GetFiles(dir, BackupFileName + ".tmp-*"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var t in temps)
        {
            // tmp-<process id>-<n>: leave the files of a copy that is still running.
            var rest = Path.GetFileName(t)[(BackupFileName.Length + ".tmp-".Length)..];
            int dash = rest.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                && pid != Environment.ProcessId && IsRunning(pid)) continue;
            TryDelete(t);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static int backupCounter;

    private static void VacuumInto(SqliteConnection conn, string target)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "VACUUM INTO $target";
        cmd.Parameters.AddWithValue("$target", target);
        cmd.ExecuteNonQuery();
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* left for the next start */ }
    }

    private void CloseConnection()
    {
        var c = connection;
        connection = null;
        if (c == null) return;
        try { c.Dispose(); }
        catch (SqliteException) { /* closing a broken handle */ }
    }

    /// <summary>Saves what is pending, brings the newest backup up to date and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Save();
        // Taken at exit, where nobody waits for it, so the next start finds it current and skips its own.
        if (!memoryOnly && connection != null)
        {
            try
            {
                Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
                if (BackupIsBehind()) MakeBackup();
            }
            catch (SqliteException ex)
            {
                log?.Log($"Preferences: no backup at exit ({ex.Message}).");
            }
        }
        disposed = true;
        CloseConnection();
    }
}

public enum PreferenceOpenOutcome
{
    Created,
    Opened,
    RestoredFromBackup,
    StartedFresh,
    /// <summary>The file could not be opened at all; values live in memory only and nothing is written.</summary>
    Unavailable,
}

/// <summary>Whether what the game changes reaches the disk, for the on-screen notice and the exit message.</summary>
public interface IPreferenceHealth
{
    PreferenceHealth Health { get; }

    /// <summary>What went wrong, in the words of the system, or null.</summary>
    string? Problem { get; }

    /// <summary>Changes not yet on disk.</summary>
    int DirtyCount { get; }

    string FilePath { get; }
}

public enum PreferenceHealth
{
    Saving,
    /// <summary>The last save failed; the changes are kept and tried again on the next save.</summary>
    SaveFailing,
    /// <summary>The file could not be read at start, so this run is never written.</summary>
    NotSaving,
}
