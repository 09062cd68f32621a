namespace Prattfeld.Engine.Tests.Storage;

/// <summary>One copy owns a data folder, whatever happens to the lock file beside it.</summary>
public sealed class DataFolderLockTests : StoreTestBase
{
    private string LockPath => folder.File(DataFolderLock.FileName);

    public static TheoryData<string> WhatHappensToTheFile => new() { "deleted", "replaced", "renamed away" };

    private void Tamper(string how)
    {
        switch (how)
        {
            case "deleted": File.Delete(LockPath); break;
            case "replaced":
                File.WriteAllText(LockPath + ".new", "someone else's\n");
                File.Move(LockPath + ".new", LockPath, overwrite: true);
                break;
            case "renamed away": File.Move(LockPath, LockPath + ".old"); break;
        }
    }

    [Theory]
    [MemberData(nameof(WhatHappensToTheFile))]
    public void A_second_copy_is_refused_however_the_lock_file_is_treated(string how)
    {
        // Elsewhere an open file cannot be deleted or replaced in the first place.
        if (!OperatingSystem.IsLinux()) return;
        using var first = DataFolderLock.TryAcquire(folder.Path);
        Assert.NotNull(first);
        Tamper(how);

        Assert.Null(DataFolderLock.TryAcquire(folder.Path));
        // The holder takes the file back and goes on saving.
        Assert.True(first!.StillHeld());
        Assert.Null(DataFolderLock.TryAcquire(folder.Path));

        first.Dispose();
        using var next = AcquireSoon(folder.Path);
        Assert.NotNull(next);
    }

    /// <summary>
    /// Other tests start child processes: a fork copies every open handle until the child
    /// execs, so a lock let go just then is held a moment longer by the half-born child.
    /// </summary>
    private static DataFolderLock? AcquireSoon(string path)
    {
        for (int i = 0; i < 100; i++)
        {
            var l = DataFolderLock.TryAcquire(path);
            if (l != null) return l;
            Thread.Sleep(10);
        }
        return null;
    }

    [Fact]
    public void A_copy_whose_folder_was_taken_over_stops_writing_and_says_so()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(folder.Path, "data");
        var moved = Path.Combine(folder.Path, "data.old");
        Directory.CreateDirectory(data);
        using var held = DataFolderLock.TryAcquire(data)!;
        using var s = SqlitePreferenceStore.Open(data, rt.Log, held);
        s.SetInt("Goldnum", 45);
        Saved(s);

        // The folder is swapped for a new one and a second copy starts there.
        Directory.Move(data, moved);
        Directory.CreateDirectory(data);
        using var second = DataFolderLock.TryAcquire(data);
        Assert.NotNull(second);

        s.SetInt("Goldnum", 245);
        Saved(s);
        Assert.Equal(PreferenceHealth.NotSaving, s.Health);
        Assert.Contains("stops saving", Assert.Single(rt.Log.Errors), StringComparison.Ordinal);
        Assert.False(held.StillHeld());
        s.Dispose();
        using var onDisk = SqlitePreferenceStore.Open(moved);
        Assert.Equal(45, onDisk.GetInt("Goldnum"));
    }

    [Fact]
    public void A_save_after_the_game_let_its_folder_go_still_lands_and_blames_nobody()
    {
        var held = DataFolderLock.TryAcquire(folder.Path)!;
        var s = SqlitePreferenceStore.Open(folder.Path, rt.Log, held);
        s.Dispose();
        held.Dispose();
        // What a behaviour torn down after the host closed the store may still write.
        s.SetInt("Goldnum", 99);
        s.Save();
        Assert.Empty(rt.Log.Errors);
        using var again = SqlitePreferenceStore.Open(folder.Path);
        Assert.Equal(99, again.GetInt("Goldnum"));
    }
}
