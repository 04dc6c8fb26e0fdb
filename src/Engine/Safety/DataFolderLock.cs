using System.Globalization;

namespace Hearth;

/// <summary>
/// One running copy of the game per data folder: <c>save.lock</c> held open with no sharing for as long as the
/// game runs. The system drops the hold when the process ends however it ends, so a lock left by a crash or a
/// kill never blocks the next start; its leftover file is simply reused.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "save.lock";
    // The lock file itself cannot be read while held, so the holder's process id is also written beside it.
    private const string OwnerSuffix = ".owner";

    internal enum Outcome { Acquired, HeldByAnother, CannotWrite }

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    public bool IsHeld => _stream != null;

    /// <summary>
    /// Takes the lock of <paramref name="dir"/>. False with a message for the player when another copy of the game
    /// holds it, or when the folder cannot be written.
    /// </summary>
    public static bool TryAcquire(string dir, out DataFolderLock? folderLock, out string? message, string productName = SaveGuard.DefaultProductName) =>
        Acquire(dir, productName, out folderLock, out message, out _) == Outcome.Acquired;

    /// <summary>What a second copy is told; also when the save file itself is found held.</summary>
    internal static string HeldMessage(string productName, int? pid) =>
        $"{productName} is already running with this save folder{(pid is int p ? $" (process {p})" : "")}. Close the other copy first; only one can use a save at a time.";

    /// <param name="detail">The system's own words when the folder cannot be written (for the log; the message is the player's).</param>
    internal static Outcome Acquire(string dir, string productName, out DataFolderLock? folderLock, out string? message, out string? detail)
    {
        detail = null;
        folderLock = null;
        string full = System.IO.Path.GetFullPath(dir);
        string path = System.IO.Path.Combine(full, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(full);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            message = $"The save folder {full} cannot be written to.";
            detail = e.Message;
            return Outcome.CannotWrite;
        }
        catch (IOException e) when (File.Exists(path) && !IsNotWritable(e, full))
        {
            message = HeldMessage(productName, ReadOwner(path));
            return Outcome.HeldByAnother;
        }
        catch (IOException e)
        {
            message = IsDiskFull(e) ? $"The disk holding the save folder {full} is full." : $"The save folder {full} cannot be written to.";
            detail = e.Message;
            return Outcome.CannotWrite;
        }

        int self = Environment.ProcessId;
        try
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(self.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(bytes);
            stream.Flush();
            File.WriteAllBytes(path + OwnerSuffix, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id is for the message of a second copy only; the hold is what counts. A read-only folder whose
            // lock file was left by an earlier run ends up here: the game still plays, read-only.
        }
        folderLock = new DataFolderLock(path, stream);
        message = null;
        return Outcome.Acquired;
    }

    /// <summary>ENOSPC (and ERROR_DISK_FULL on Windows) as an IOException.</summary>
    internal static bool IsDiskFull(IOException e) =>
        (e.HResult & 0xFFFF) is 28 or 112 or 39 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    // EROFS and friends come as plain IOExceptions on Unix; a held lock says "being used by another process".
    private static bool IsNotWritable(IOException e, string dir)
    {
        string text = e.Message.Replace(dir, "", StringComparison.Ordinal);
        return text.Contains("read-only", StringComparison.OrdinalIgnoreCase) || text.Contains("space", StringComparison.OrdinalIgnoreCase);
    }

    internal static int? ReadOwner(string path)
    {
        try
        {
            string text = File.ReadAllText(path + OwnerSuffix).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Lets the folder go (the file stays; the next holder reuses it).</summary>
    public void Dispose()
    {
        var s = _stream;
        _stream = null;
        if (s == null) return;
        try { File.Delete(Path + OwnerSuffix); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // On a full disk the owner's id never left the stream's buffer, and closing tries to write it again.
        try { s.Dispose(); }
        catch (IOException) { }
    }
}
