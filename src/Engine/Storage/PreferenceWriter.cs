using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Prattfeld.Engine;

/// <summary>
/// Writes the store's changes on a thread of its own, so a slow disk or another program
/// holding the file never stalls a frame. The game thread hands over a copy of the changed
/// keys and goes on at once; the writer commits them promptly, retries what failed, checkpoints
/// the journal into the file and keeps the backups at most a minute behind.
/// </summary>
internal sealed class PreferenceWriter
{
    // Long enough to ride out a burst of saves, short enough that a lost journal costs seconds.
    internal TimeSpan CheckpointDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>A change is in a backup at most this long after it was written.</summary>
    internal TimeSpan BackupInterval { get; set; } = TimeSpan.FromSeconds(60);

    private static readonly TimeSpan BackupRetry = TimeSpan.FromSeconds(10);

    // How long a failed write waits before it is tried again when nothing new comes in.
    internal TimeSpan RetryPause { get; set; } = TimeSpan.FromSeconds(1);

    internal Action? BeforeCommit { get; set; }

    private readonly string filePath;
    private readonly GameLog? log;
    private readonly DataFolderLock? folderLock;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();

    // Handed over by the game thread, not yet picked up (under gate).
    private Dictionary<string, object?> handed = new(StringComparer.Ordinal);
    private bool handedDeleteAll;
    private long flushAsked, flushDone;
    private bool stopping, stopped;

    // Picked up but not yet on disk: the writer's own, changed under gate so counts stay true.
    private Dictionary<string, object?> unwritten = new(StringComparer.Ordinal);
    private bool unwrittenDeleteAll;

    // The writer thread's alone.
    private SqliteConnection? connection;
    private TimeSpan? retryAt, checkpointAt, backupAt;
    private bool newWork, busyLogged, failureLogged;
    private readonly Thread thread;

    private volatile bool failing, lockLost;
    private volatile string? problem;

    public PreferenceWriter(string filePath, SqliteConnection? connection, GameLog? log, DataFolderLock? folderLock, bool backupNow)
    {
        this.filePath = filePath;
        this.connection = connection;
        this.log = log;
        this.folderLock = folderLock;
        if (backupNow) backupAt = TimeSpan.Zero;
        thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
    }

    public void Start() => thread.Start();

    /// <summary>The last write failed (or the file is busy); the changes are kept and tried again.</summary>
    public bool Failing => failing;

    /// <summary>Another copy took the data folder: nothing more is written this run.</summary>
    public bool LockLost => lockLost;

    public string? Problem => problem;

    /// <summary>Changes handed over but not yet on disk.</summary>
    public int Pending
    {
        get
        {
            lock (gate) return handed.Count + unwritten.Count + (handedDeleteAll ? 1 : 0) + (unwrittenDeleteAll ? 1 : 0);
        }
    }

    /// <summary>
    /// Takes a copy of changed keys (a null value deletes the key), newer than anything handed
    /// over before. Returns at once; after the writer has stopped, writes on the caller's thread.
    /// </summary>
    public void Hand(Dictionary<string, object?> changes, bool deleteAll)
    {
        bool writeHere;
        lock (gate)
        {
            Merge(ref handed, ref handedDeleteAll, changes, deleteAll);
            writeHere = stopped;
            Monitor.PulseAll(gate);
        }
        if (writeHere) WriteAfterStop();
    }

    /// <summary>
    /// Waits until every change handed over so far was tried and, when written, checkpointed
    /// into the file. False when that took longer than the timeout.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = clock.Elapsed + timeout;
        lock (gate)
        {
            if (stopped) return true;
            long ticket = ++flushAsked;
            Monitor.PulseAll(gate);
            while (flushDone < ticket && !stopped)
            {
                var left = until - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is left, checkpoints, brings the backup up to date and closes.</summary>
    public void Stop()
    {
        lock (gate)
        {
            if (stopped || stopping) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        if (thread.IsAlive) thread.Join();
        else FinishOnExit();
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    // Newer changes win; a newer delete-everything drops what came before it.
    private static void Merge(ref Dictionary<string, object?> into, ref bool intoDeleteAll, Dictionary<string, object?> newer, bool newerDeleteAll)
    {
        if (newerDeleteAll)
        {
            into = new Dictionary<string, object?>(newer, StringComparer.Ordinal);
            intoDeleteAll = true;
            return;
        }
        foreach (var (k, v) in newer) into[k] = v;
    }

    private void Run()
    {
        while (true)
        {
            long ticket;
            bool stop;
            lock (gate)
            {
                while (!stopping && handed.Count == 0 && !handedDeleteAll && flushAsked == flushDone)
                {
                    var wait = UntilNextTimer();
                    if (wait == TimeSpan.Zero) break;
                    if (wait == Timeout.InfiniteTimeSpan) Monitor.Wait(gate);
                    else Monitor.Wait(gate, wait);
                }
                if (handed.Count > 0 || handedDeleteAll)
                {
                    Merge(ref unwritten, ref unwrittenDeleteAll, handed, handedDeleteAll);
                    handed = new Dictionary<string, object?>(StringComparer.Ordinal);
                    handedDeleteAll = false;
                    newWork = true;
                }
                ticket = flushAsked;
                stop = stopping;
            }
            if (stop)
            {
                FinishOnExit();
                return;
            }
            bool flush = ticket != flushDone;
            Step(flush);
            lock (gate)
            {
                flushDone = ticket;
                Monitor.PulseAll(gate);
            }
        }
    }

    private TimeSpan UntilNextTimer()
    {
        var now = clock.Elapsed;
        TimeSpan? next = null;
        bool retry = !lockLost && (unwritten.Count > 0 || unwrittenDeleteAll);
        foreach (var t in new[] { retry ? retryAt : null, checkpointAt, backupAt })
            if (t is { } at && (next == null || at < next)) next = at;
        if (next == null) return Timeout.InfiniteTimeSpan;
        var left = next.Value - now;
        return left <= TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>One round of work: write what is due, then the checkpoint and backup whose time has come.</summary>
    private void Step(bool flush)
    {
        var now = clock.Elapsed;
        bool hasWork = unwritten.Count > 0 || unwrittenDeleteAll;
        if (hasWork && (newWork || flush || retryAt == null || retryAt <= now)) TryWrite();
        newWork = false;
        now = clock.Elapsed;
        if (checkpointAt is { } c && (flush || c <= now)) Checkpoint("PASSIVE");
        if (backupAt is { } b && b <= now) Backup();
    }

    /// <summary>Commits everything unwritten in one transaction; on failure keeps it for the next try.</summary>
    private void TryWrite()
    {
        if (lockLost) return;
        // A lock this copy let go itself at exit is not a lost one: a last save on the way out still lands.
        if (folderLock != null && !folderLock.Released && !folderLock.StillHeld())
        {
            lockLost = true;
            retryAt = null;
            problem = "another copy of the game took over the data folder";
            log?.LogError($"Preferences: another copy of the game took over the data folder of {filePath}; this copy stops saving, {Pending} change(s) are not written.");
            CloseConnection();
            return;
        }
        try
        {
            if (connection == null)
            {
                // Opening failed earlier, or a handle broke: try again now.
                connection = PreferenceFile.OpenWritable(filePath);
                PreferenceFile.Execute(connection, PreferenceFile.CreateTable);
            }
            if (!Commit(connection))
            {
                if (!busyLogged) log?.Log($"Preferences: the file is in use by another copy of the game; {Pending} change(s) will be saved later.");
                busyLogged = true;
                failing = true;
                problem = "the file is in use by another program";
                retryAt = clock.Elapsed + RetryPause;
                return;
            }
            if (failureLogged || busyLogged) log?.Log("Preferences: saving works again; every change is on disk.");
            busyLogged = failureLogged = false;
            failing = false;
            problem = null;
            retryAt = null;
            var now = clock.Elapsed;
            checkpointAt ??= now + CheckpointDelay;
            backupAt ??= now + BackupInterval;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            if (!failureLogged) log?.LogError($"Preferences: could not save to {filePath} ({ex.Message}); the changes are kept and saved later.");
            failureLogged = true;
            failing = true;
            problem = ex.Message;
            retryAt = clock.Elapsed + RetryPause;
            // A broken handle is no use to the next try.
            CloseConnection();
        }
    }

    /// <summary>False when another program holds the file; throws for other failures.</summary>
    private bool Commit(SqliteConnection conn)
    {
        Dictionary<string, object?> rows;
        bool deleteAll;
        lock (gate)
        {
            rows = unwritten;
            deleteAll = unwrittenDeleteAll;
        }
        BeforeCommit?.Invoke();
        // BEGIN IMMEDIATE through the native call: the driver's own retry loop counts whole
        // seconds, the native busy timeout is the short wait we want.
        int rc = raw.sqlite3_exec(conn.Handle, "BEGIN IMMEDIATE");
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED) return false;
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(conn.Handle).utf8_to_string(), rc);
        try
        {
            if (deleteAll) PreferenceFile.Execute(conn, "DELETE FROM prefs");
            using var upsert = conn.CreateCommand();
            upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
                                 "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var pValue = upsert.Parameters.Add("$value", SqliteType.Blob);
            using var delete = conn.CreateCommand();
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            var pDelKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var (key, v) in rows)
            {
                if (v == null)
                {
                    pDelKey.Value = key;
                    delete.ExecuteNonQuery();
                    continue;
                }
                pKey.Value = key;
                if (v is int i) { pKind.Value = PreferenceFile.KindInt; pValue.Value = (long)i; pValue.SqliteType = SqliteType.Integer; }
                else if (v is float f)
                {
                    // The driver refuses NaN; NULL under the float kind reads back as NaN.
                    pKind.Value = PreferenceFile.KindFloat;
                    pValue.Value = float.IsNaN(f) ? DBNull.Value : (double)f;
                    pValue.SqliteType = SqliteType.Real;
                }
                else { pKind.Value = PreferenceFile.KindString; pValue.Value = (string)v; pValue.SqliteType = SqliteType.Text; }
                upsert.ExecuteNonQuery();
            }
            rc = raw.sqlite3_exec(conn.Handle, "COMMIT");
            if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(conn.Handle).utf8_to_string(), rc);
        }
        catch
        {
            raw.sqlite3_exec(conn.Handle, "ROLLBACK");
            throw;
        }
        lock (gate)
        {
            // Only the writer replaces these, so what was written is exactly what is dropped.
            unwritten = new Dictionary<string, object?>(StringComparer.Ordinal);
            unwrittenDeleteAll = false;
        }
        return true;
    }

    /// <summary>Copies the journal into the file, so a journal lost to something outside costs only what came since.</summary>
    private void Checkpoint(string mode)
    {
        checkpointAt = null;
        if (connection == null || lockLost) return;
        try { PreferenceFile.Execute(connection, $"PRAGMA wal_checkpoint({mode})"); }
        catch (SqliteException ex) { log?.Log($"Preferences: could not checkpoint the journal ({ex.Message})."); }
    }

    private void Backup()
    {
        backupAt = null;
        if (connection == null || lockLost) return;
        // What is on disk now is older than what the game holds; back it up once writing works again.
        if (failing) { backupAt = clock.Elapsed + RetryPause; return; }
        var why = PreferenceFile.MakeBackup(connection, filePath);
        if (why == null) return;
        log?.Log($"Preferences: could not make a backup ({why}).");
        // The changes it should hold are still only in the file: try again soon.
        backupAt = clock.Elapsed + BackupRetry;
    }

    private void FinishOnExit()
    {
        // One last try; a host that wants more waits with Flush before it closes the store.
        lock (gate)
        {
            Merge(ref unwritten, ref unwrittenDeleteAll, handed, handedDeleteAll);
            handed = new Dictionary<string, object?>(StringComparer.Ordinal);
            handedDeleteAll = false;
        }
        if (unwritten.Count > 0 || unwrittenDeleteAll) TryWrite();
        // Taken at exit, where nobody waits for it, so the next start finds it current and skips its own.
        if (connection != null && !lockLost)
        {
            Checkpoint("TRUNCATE");
            if (!failing && PreferenceFile.BackupIsBehind(filePath)) Backup();
        }
        CloseConnection();
    }

    /// <summary>A save after the store closed: written at once on the caller's thread, the file closed again.</summary>
    private void WriteAfterStop()
    {
        lock (gate)
        {
            Merge(ref unwritten, ref unwrittenDeleteAll, handed, handedDeleteAll);
            handed = new Dictionary<string, object?>(StringComparer.Ordinal);
            handedDeleteAll = false;
        }
        TryWrite();
        CloseConnection();
    }

    private void CloseConnection()
    {
        var c = connection;
        connection = null;
        if (c == null) return;
        try { c.Dispose(); }
        catch (SqliteException) { /* closing a broken handle */ }
    }
}
