namespace Prattfeld.Engine;

/// <summary>
/// One running copy owns a data folder: two copies saving the same profile would undo each
/// other's coins. The lock is the operating system's, so a killed copy gives it up at once.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prattfeld.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder, or returns null when another copy holds it. The folder must exist.</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // Without sharing, .NET takes an exclusive lock on the file (flock on Unix).
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // Who holds it, for a person looking at the folder; nothing reads it back.
                fs.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.Write(text);
                fs.Flush();
            }
            catch (IOException) { /* the lock is what matters */ }
            return new DataFolderLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
