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

    /// <summary>Saves and waits for the writer, so what follows sees the file as the save left it.</summary>
    protected static void Saved(SqlitePreferenceStore s)
    {
        s.Save();
        Assert.True(s.Flush(TimeSpan.FromSeconds(30)), "the writer did not finish");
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
