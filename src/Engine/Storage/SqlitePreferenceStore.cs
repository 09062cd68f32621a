using Microsoft.Data.Sqlite;

namespace Prattfeld.Engine;

/// <summary>
/// The preferences store on disk: one SQLite file in the data folder. Reads come from a
/// cache loaded at open; Set and Delete change the cache and mark the key dirty; Save hands a
/// copy of the dirty keys, and only those, to a writer thread that commits them in one
/// transaction, so a second handle on the same file (a tool, a test) keeps its own keys and a
/// busy disk never holds up a frame. One running game owns a data folder (see
/// <see cref="DataFolderLock"/>). A file that cannot be written at open is never written: the
/// run plays from what could be read of it, in memory.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IPreferenceHealth, IDisposable
{
    public const string FileName = "prefs.db";
    public const string BackupFileName = "prefs.backup.db";
    public const string OlderBackupFileName = "prefs.backup.old.db";
    public const string OldestBackupFileName = "prefs.backup.old2.db";

    /// <summary>Backups, newest first.</summary>
    public static readonly string[] BackupFileNames = [BackupFileName, OlderBackupFileName, OldestBackupFileName];

    // Long enough to ride out the other copy's commit, short enough that a waiting save is soon retried.
    internal const int BusyTimeoutMs = 250;

    // A file held by something else at start often frees up within a moment.
    internal const int OpenAttempts = 2;
    internal static int OpenRetryPauseMs = 300;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private readonly GameLog? log;
    private readonly DataFolderLock? folderLock;
    // Only while opening; then the writer owns the file.
    private SqliteConnection? connection;
    private PreferenceWriter? writer;
    private bool deleteAllPending;
    private bool disposed;
    private bool memoryOnly;
    private string? openProblem;

    private SqlitePreferenceStore(string path, GameLog? log, DataFolderLock? folderLock)
    {
        FilePath = path;
        this.log = log;
        this.folderLock = folderLock;
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>How the file was found at open.</summary>
    public PreferenceOpenOutcome OpenOutcome { get; private set; }

    /// <summary>Where a damaged file (or a copy of it, when it was repaired in place) was put, when one was.</summary>
    public string? DamagedFilePath { get; private set; }

    /// <summary>Changes not yet on disk: not yet handed to the writer, or handed and not yet written.</summary>
    public int DirtyCount => dirty.Count + (deleteAllPending ? 1 : 0) + (writer?.Pending ?? 0);

    public PreferenceHealth Health => memoryOnly || writer is { LockLost: true } ? PreferenceHealth.NotSaving
        : writer is { Failing: true } ? PreferenceHealth.SaveFailing : PreferenceHealth.Saving;

    public string? Problem => memoryOnly ? openProblem : writer?.Problem;

    /// <summary>A change is in the newest backup at most this long after it reached the file.</summary>
    internal TimeSpan BackupInterval
    {
        get => writer?.BackupInterval ?? TimeSpan.Zero;
        set { if (writer != null) writer.BackupInterval = value; }
    }

    /// <summary>How soon after a write the journal is copied into the file.</summary>
    internal TimeSpan CheckpointDelay
    {
        get => writer?.CheckpointDelay ?? TimeSpan.Zero;
        set { if (writer != null) writer.CheckpointDelay = value; }
    }

    /// <summary>Runs on the writer just before each commit; tests use it to stand in for a slow disk.</summary>
    internal Action? BeforeCommit
    {
        get => writer?.BeforeCommit;
        set { if (writer != null) writer.BeforeCommit = value; }
    }

    /// <summary>
    /// Opens (or creates) the store in a data folder. A damaged file is moved aside (or, when
    /// only some values are bad, repaired in place) and the store starts from what can still
    /// be trusted. Never throws for a bad file; only a folder that cannot be created or written
    /// at all ends in an exception. With the folder's lock given, the store stops writing once
    /// another copy of the game has taken the folder.
    /// </summary>
    public static SqlitePreferenceStore Open(string dataDir, GameLog? log = null, DataFolderLock? folderLock = null)
    {
        Directory.CreateDirectory(dataDir);
        var store = new SqlitePreferenceStore(Path.Combine(dataDir, FileName), log, folderLock);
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
    /// Hands every change since the last save to the writer and returns at once; the writer
    /// commits them in one transaction within moments. When another program holds the file, or
    /// the disk refuses, the changes stay with the writer and are tried again. Never throws.
    /// </summary>
    public void Save()
    {
        if (dirty.Count == 0 && !deleteAllPending) return;
        // What is on disk could not be written at start: writing now would put this run's values over it.
        if (memoryOnly || writer == null) return;
        var changes = new Dictionary<string, object?>(dirty.Count, StringComparer.Ordinal);
        foreach (var key in dirty) changes[key] = values.TryGetValue(key, out var v) ? v : null;
        writer.Hand(changes, deleteAllPending);
        dirty.Clear();
        deleteAllPending = false;
    }

    /// <summary>
    /// Waits until every saved change has been tried and, when written, copied into the file
    /// itself. False when that took longer than the timeout. The game never needs this; the
    /// exit and processes that must know their changes landed do.
    /// </summary>
    public bool Flush(TimeSpan timeout) => writer?.Flush(timeout) ?? true;

    // ---- opening, checking, recovering ----

    private enum LoadResult { Loaded, Damaged, Failed }

    private void OpenFile()
    {
        RemoveStaleBackupTemps();
        bool existed = File.Exists(FilePath);
        var unreadable = new List<string>();
        var (result, problem) = TryLoad(expectProfile: existed, unreadable);
        for (int attempt = 1; result == LoadResult.Failed && attempt < OpenAttempts; attempt++)
        {
            CloseConnection();
            values.Clear();
            unreadable.Clear();
            Thread.Sleep(OpenRetryPauseMs);
            existed = File.Exists(FilePath);
            (result, problem) = TryLoad(expectProfile: existed, unreadable);
        }
        if (result == LoadResult.Failed)
        {
            // Not a damaged file but one we cannot write (a lock, permissions, a full disk):
            // leave it exactly as it is and play this run from what can be read of it.
            CloseConnection();
            values.Clear();
            memoryOnly = true;
            openProblem = problem;
            OpenOutcome = PreferenceOpenOutcome.Unavailable;
            var source = ReadWhatCanBeRead();
            log?.LogError(source != null
                ? $"Preferences: could not open {FilePath} ({problem}); playing this run without saving, from the values read out of {source}. The file is left untouched."
                : $"Preferences: could not open {FilePath} ({problem}) nor read it; playing this run without saving, from a fresh profile. The file is left untouched.");
            return;
        }
        if (result == LoadResult.Loaded)
        {
            OpenOutcome = existed ? PreferenceOpenOutcome.Opened : PreferenceOpenOutcome.Created;
            bool repaired = unreadable.Count > 0;
            if (repaired) Repair(unreadable);
            StartWriter(backupNow: !existed || repaired || PreferenceFile.BackupIsBehind(FilePath));
            Save();
            return;
        }

        CloseConnection();
        values.Clear();
        DamagedFilePath = MoveAside();
        string? restoredFrom = RestoreFromBackup();
        LoadResult second = LoadResult.Loaded;
        string? secondProblem = null;
        if (restoredFrom == null) (second, secondProblem) = TryLoad(expectProfile: false, null);
        // Whatever the damaged file still gives is newer than any backup.
        int salvaged = Salvage(DamagedFilePath);
        OpenOutcome = restoredFrom != null ? PreferenceOpenOutcome.RestoredFromBackup : PreferenceOpenOutcome.StartedFresh;
        string kept = salvaged > 0 ? $", keeping the {salvaged} value(s) that could still be read from it." : ".";
        log?.LogError(restoredFrom != null
            ? $"Preferences file {FilePath} was damaged ({problem}); moved it to {DamagedFilePath} and restored the last good backup {restoredFrom}{kept}"
            : $"Preferences file {FilePath} was damaged ({problem}); moved it to {DamagedFilePath} and started a fresh profile{kept}");
        if (second != LoadResult.Loaded)
        {
            CloseConnection();
            log?.LogError($"Preferences: could not create a new file at {FilePath} ({secondProblem}); settings changed now may not be kept.");
        }
        StartWriter(backupNow: second == LoadResult.Loaded);
        Save();
    }

    private void StartWriter(bool backupNow)
    {
        writer = new PreferenceWriter(FilePath, connection, log, folderLock, backupNow);
        connection = null;
        writer.Start();
    }

    /// <summary>
    /// Opens the file, checks it and fills the cache. A file that was there before but holds
    /// no profile table (an empty file, say) is damage, not a new player. Rows that cannot be
    /// read are listed in <paramref name="unreadable"/> and left out; the file still loads.
    /// </summary>
    private (LoadResult, string?) TryLoad(bool expectProfile, List<string>? unreadable)
    {
        try
        {
            var conn = connection = PreferenceFile.OpenWritable(FilePath);
            var damage = PreferenceFile.Check(conn);
            if (damage != null) return (LoadResult.Damaged, damage);
            if (expectProfile && !PreferenceFile.HasPrefsTable(conn)) return (LoadResult.Damaged, "the file holds no preferences");
            PreferenceFile.Execute(conn, "PRAGMA journal_mode = WAL");
            PreferenceFile.Execute(conn, PreferenceFile.CreateTable);
            PreferenceFile.ReadRows(conn, values, unreadable);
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

    /// <summary>
    /// A sound file with a few values we could not have written: keeps every value that reads,
    /// takes the bad ones from the newest backup that has them readable, removes the rest, and
    /// keeps a copy of the file as it was found.
    /// </summary>
    private void Repair(List<string> unreadable)
    {
        OpenOutcome = PreferenceOpenOutcome.Repaired;
        var copy = NextDamagedPath();
        try
        {
            PreferenceFile.VacuumInto(connection!, copy);
            DamagedFilePath = copy;
        }
        catch (SqliteException) { /* the repair matters more than the evidence */ }

        var backups = new List<(string Name, Dictionary<string, object> Values)>();
        var dir = Path.GetDirectoryName(FilePath)!;
        foreach (var name in BackupFileNames)
        {
            var found = new Dictionary<string, object>(StringComparer.Ordinal);
            if (PreferenceFile.TryReadAll(Path.Combine(dir, name), immutable: true, found) == null) backups.Add((name, found));
        }
        var taken = new List<string>();
        var removed = new List<string>();
        foreach (var key in unreadable.Distinct())
        {
            if (key.Length == 0) { removed.Add("(a row with no key)"); continue; }
            var from = backups.FirstOrDefault(b => b.Values.ContainsKey(key));
            if (from.Values != null)
            {
                values[key] = from.Values[key];
                taken.Add($"{key} from {from.Name}");
            }
            else removed.Add(key);
            dirty.Add(key);
        }
        log?.LogError($"Preferences: {unreadable.Count} value(s) in {FilePath} could not be read; every other value was kept. "
            + (taken.Count > 0 ? $"Taken from a backup: {string.Join(", ", taken)}. " : "")
            + (removed.Count > 0 ? $"In no backup, removed: {string.Join(", ", removed)}. " : "")
            + (DamagedFilePath != null ? $"The file as it was found is in {DamagedFilePath}." : ""));
    }

    /// <summary>
    /// For a file that cannot be opened for writing: the values of the file itself read-only,
    /// else of the file read without locks, else of the newest backup that reads. Returns what
    /// was read, or null when nothing could be.
    /// </summary>
    private string? ReadWhatCanBeRead()
    {
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        var candidates = new List<(string Path, bool Immutable)> { (FilePath, false), (FilePath, true) };
        var dir = Path.GetDirectoryName(FilePath)!;
        foreach (var name in BackupFileNames) candidates.Add((Path.Combine(dir, name), true));
        foreach (var (path, immutable) in candidates)
        {
            found.Clear();
            if (PreferenceFile.TryReadAll(path, immutable, found) != null) continue;
            foreach (var (k, v) in found) values[k] = v;
            return path;
        }
        return null;
    }

    /// <summary>Keeps whatever rows of the damaged file can still be read, over what the backup gave; returns how many.</summary>
    private int Salvage(string damagedPath)
    {
        if (!File.Exists(damagedPath)) return 0;
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var conn = PreferenceFile.OpenReadOnly(damagedPath, immutable: false);
            if (!PreferenceFile.HasPrefsTable(conn)) return 0;
            PreferenceFile.ReadRows(conn, found, null);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException or OverflowException or InvalidOperationException)
        {
            // A corrupt page can end the read part way; keep what came before it.
        }
        int changed = 0;
        foreach (var (k, v) in found)
        {
            if (values.TryGetValue(k, out var had) && had.Equals(v)) continue;
            values[k] = v;
            dirty.Add(k);
            changed++;
        }
        return changed;
    }

    // SQLite's codes for a file that is corrupt or not a database at all (others mean "can't reach it").
    private static bool IsDamage(int code) => (code & 0xFF) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_FORMAT or SQLitePCL.raw.SQLITE_ERROR;

    private string NextDamagedPath()
    {
        int n = 1;
        while (File.Exists($"{FilePath}.damaged-{n}")) n++;
        return $"{FilePath}.damaged-{n}";
    }

    private string MoveAside()
    {
        var target = NextDamagedPath();
        try
        {
            File.Move(FilePath, target);
            // The journal belongs to the damaged file: left behind, it would be replayed into the new one.
            if (File.Exists(FilePath + "-wal")) File.Move(FilePath + "-wal", target + "-wal", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.LogError($"Preferences: could not move the damaged file aside ({ex.Message}); removing it.");
            PreferenceFile.TryDelete(FilePath);
            PreferenceFile.TryDelete(FilePath + "-wal");
        }
        PreferenceFile.TryDelete(FilePath + "-shm");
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
                using (var conn = new SqliteConnection(PreferenceFile.ConnectionString(path)))
                {
                    conn.Open();
                    if (PreferenceFile.Check(conn) != null || !PreferenceFile.HasPrefsTable(conn)) continue;
                    PreferenceFile.VacuumInto(conn, FilePath);
                }
                if (TryLoad(expectProfile: true, null).Item1 == LoadResult.Loaded) return path;
            }
            catch (SqliteException)
            {
                // Try the next one.
            }
            CloseConnection();
            values.Clear();
            PreferenceFile.TryDelete(FilePath);
            PreferenceFile.TryDelete(FilePath + "-wal");
            PreferenceFile.TryDelete(FilePath + "-shm");
        }
        return null;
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
            PreferenceFile.TryDelete(t);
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

    private void CloseConnection()
    {
        var c = connection;
        connection = null;
        if (c == null) return;
        try { c.Dispose(); }
        catch (SqliteException) { /* closing a broken handle */ }
    }

    /// <summary>Saves what is pending, waits for the writer to finish, brings the newest backup up to date and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Save();
        writer?.Stop();
        CloseConnection();
        disposed = true;
    }
}

public enum PreferenceOpenOutcome
{
    Created,
    Opened,
    RestoredFromBackup,
    /// <summary>Some values could not be read; they came from a backup or were removed, every other value was kept.</summary>
    Repaired,
    StartedFresh,
    /// <summary>The file could not be opened for writing; the run plays from what could be read, in memory, and nothing is written.</summary>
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

    /// <summary>Waits until every saved change has been tried once; false when that took longer than the timeout.</summary>
    bool Flush(TimeSpan timeout);
}

public enum PreferenceHealth
{
    Saving,
    /// <summary>The last save failed; the changes are kept and tried again on the next save.</summary>
    SaveFailing,
    /// <summary>The file could not be written at start, or another copy took the data folder: this run is not written.</summary>
    NotSaving,
}
