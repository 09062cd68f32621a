using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Prattfeld.Engine;

/// <summary>What the store does to its SQLite files, shared by opening, recovery and the writer.</summary>
internal static class PreferenceFile
{
    public const int KindInt = 0, KindFloat = 1, KindString = 2;
    public const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";

    public static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // Closing must really close the file, or a damaged one could not be moved aside.
        Pooling = false,
        // The driver's own retry loop, in seconds; the native busy timeout does the real work.
        DefaultTimeout = 1,
    }.ToString();

    /// <summary>A read-only handle; immutable ones take no lock at all, for files nobody writes (backups) or a last resort.</summary>
    public static SqliteConnection OpenReadOnly(string path, bool immutable)
    {
        var source = immutable ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path;
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1,
        }.ToString());
        try
        {
            conn.Open();
            raw.sqlite3_busy_timeout(conn.Handle, SqlitePreferenceStore.BusyTimeoutMs);
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    public static SqliteConnection OpenWritable(string path)
    {
        var conn = new SqliteConnection(ConnectionString(path));
        try
        {
            conn.Open();
            raw.sqlite3_busy_timeout(conn.Handle, SqlitePreferenceStore.BusyTimeoutMs);
            // Every commit reaches the disk before the writer reports it; writes are rare, so this is cheap.
            Execute(conn, "PRAGMA synchronous = FULL");
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    public static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>SQLite's own check; null when the file is sound, else what it found.</summary>
    public static string? Check(SqliteConnection conn)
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

    public static bool HasPrefsTable(SqliteConnection conn)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Reads every row into <paramref name="into"/>. A row we could not have written (a NULL
    /// number, a number past the int range, an unknown kind) is skipped and its key added to
    /// <paramref name="unreadable"/>; a row with no key at all counts as one unnamed entry.
    /// </summary>
    public static void ReadRows(SqliteConnection conn, Dictionary<string, object> into, List<string>? unreadable)
    {
        using var select = conn.CreateCommand();
        select.CommandText = "SELECT key, kind, value, typeof(value), typeof(kind) FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) { unreadable?.Add(""); continue; }
            var key = reader.GetString(0);
            var value = ReadValue(reader);
            if (value == null)
            {
                unreadable?.Add(key);
                continue;
            }
            into[key] = value;
        }
    }

    private static object? ReadValue(SqliteDataReader reader)
    {
        if (reader.GetString(4) != "integer") return null;
        var type = reader.GetString(3);
        switch (reader.GetInt64(1))
        {
            case KindInt:
                if (type != "integer") return null;
                long n = reader.GetInt64(2);
                return n is >= int.MinValue and <= int.MaxValue ? (int)n : null;
            // SQLite keeps NaN as NULL.
            case KindFloat:
                if (type == "null") return float.NaN;
                return type is "real" or "integer" ? (float)reader.GetDouble(2) : null;
            case KindString:
                if (type == "null") return "";
                return type == "text" ? reader.GetString(2) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Reads a whole file read-only into <paramref name="into"/>; null when it read, else why
    /// not. Unreadable rows are left out.
    /// </summary>
    public static string? TryReadAll(string path, bool immutable, Dictionary<string, object> into)
    {
        if (!File.Exists(path)) return "no such file";
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var conn = OpenReadOnly(path, immutable);
            var damage = Check(conn);
            if (damage != null) return damage;
            if (!HasPrefsTable(conn)) return "the file holds no preferences";
            ReadRows(conn, found, null);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException or OverflowException or InvalidOperationException)
        {
            return ex.Message;
        }
        foreach (var (k, v) in found) into[k] = v;
        return null;
    }

    public static void VacuumInto(SqliteConnection conn, string target)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "VACUUM INTO $target";
        cmd.Parameters.AddWithValue("$target", target);
        cmd.ExecuteNonQuery();
    }

    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* left for the next start */ }
    }

    private static int backupCounter;

    /// <summary>
    /// Keeps a few generations of backups, each a consistent copy made by SQLite itself.
    /// Returns null when it worked, else why not.
    /// </summary>
    public static string? MakeBackup(SqliteConnection conn, string filePath)
    {
        var dir = Path.GetDirectoryName(filePath)!;
        // Per process, so two copies starting together do not share a half-written file.
        var temp = Path.Combine(dir, $"{SqlitePreferenceStore.BackupFileName}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref backupCounter)}");
        var names = SqlitePreferenceStore.BackupFileNames;
        try
        {
            TryDelete(temp);
            VacuumInto(conn, temp);
            using (var fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
            for (int i = names.Length - 1; i > 0; i--)
            {
                var newer = Path.Combine(dir, names[i - 1]);
                if (File.Exists(newer)) File.Move(newer, Path.Combine(dir, names[i]), overwrite: true);
            }
            File.Move(temp, Path.Combine(dir, names[0]), overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return ex.Message;
        }
    }

    /// <summary>True when the file may hold changes the newest backup lacks.</summary>
    public static bool BackupIsBehind(string filePath)
    {
        var backup = Path.Combine(Path.GetDirectoryName(filePath)!, SqlitePreferenceStore.BackupFileName);
        if (!File.Exists(backup)) return true;
        var taken = File.GetLastWriteTimeUtc(backup);
        if (File.GetLastWriteTimeUtc(filePath) > taken) return true;
        // Opening makes an empty journal; only one with commits in it is news.
        var wal = new FileInfo(filePath + "-wal");
        return wal.Exists && wal.Length > 0 && wal.LastWriteTimeUtc > taken;
    }
}
