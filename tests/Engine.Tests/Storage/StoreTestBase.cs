/*
 * Gives a storage test its folder, its runtime and a list of the stores it has open. Open adds a
 * store and Close takes it off, so Dispose closes just the ones left over, before it clears the
 * SQLite pools and deletes the folder, which open handles could block.
 */
using Microsoft.Data.Sqlite;

namespace Prattfeld.Engine.Tests.Storage;

/// <summary>A fresh data folder and the stores a test opens on it, all closed at the end.</summary>
public abstract class StoreTestBase : IDisposable
{
    protected readonly TempFolder folder = new();
    protected readonly GameRuntime rt = new(seed: 1);
    private readonly List<SqlitePreferenceStore> opened = new();

    protected string DbPath => folder.File(SqlitePreferenceStore.FileName);

    protected SqlitePreferenceStore Open()
    {
        var s = SqlitePreferenceStore.Open(folder.Path, rt.Log);
        opened.Add(s);
        return s;
    }

    protected void Close(SqlitePreferenceStore s)
    {
        s.Dispose();
        opened.Remove(s);
    }

    public void Dispose()
    {
        // Not Close, which would change the list while it is being walked.
        foreach (var s in opened) s.Dispose();
        rt.Dispose();
        SqliteConnection.ClearAllPools();
        folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
