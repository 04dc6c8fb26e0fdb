using System.Globalization;
using System.Text;
using Hearth;

namespace Vorn.Desktop;

/// <summary>
/// Export, import, restore, the backup list and the contact sheet: run instead of the game, with no window and no
/// sound device. Results go to stdout, refusals to stderr as one line each; exit 0 done, 1 refused (nothing of the
/// save changed), 3 the save folder is held by a running game.
/// </summary>
public static class SaveTools
{
    public static int Run(DesktopOptions o, string dataDir, PlatformLog log, ITimeSource time)
    {
        // A refusal is one line on stderr: what the tables say while they load belongs in the log.
        VornLogger.OutsideTheGame = log;
        try { return RunTool(o, dataDir, log, time); }
        finally { VornLogger.OutsideTheGame = null; }
    }

    private static int RunTool(DesktopOptions o, string dataDir, PlatformLog log, ITimeSource time)
    {
        if (o.ListBackups) return SaveGuard.ListBackups(dataDir, Console.Out);
        if (o.ContactSheet != null) return ContactSheet(o.ContactSheet, log, time);

        // The target is checked before the save is opened: a refusal then touches nothing at all.
        if (o.ExportSave != null && o.ExportSave != "-" && OwnFileOfTheSave(o.ExportSave, dataDir) is string own)
            return Refuse($"--export-save would write over the save's own file {own}, part of the game's data folder; name a file outside the save, such as save.json.");

        using var session = SaveOpening.Open(dataDir, log, time);
        foreach (var m in session.MessagesForPlayer) Console.Error.WriteLine(m);
        if (session.Refused || session.Store == null) return 3;
        session.NoticesShown();
        var store = session.Store;

        if (o.ExportSave != null) return Export(store, o.ExportSave);
        if (o.ImportSave != null)
        {
            string backup = SafetyCopyName(dataDir, time.UtcNow);
            try { SaveTransfer.Import(store, o.ImportSave, backup); }
            // The parser's own text spans lines and quotes the bad input: one line says where it fails instead.
            catch (SaveTransferException e) when (e.InnerException is System.Text.Json.JsonException json)
            {
                return Refuse($"--import-save: {Path.GetFullPath(o.ImportSave)} is not a save file: it is not JSON"
                    + (json.LineNumber is long line ? $" (at line {line + 1}, byte {json.BytePositionInLine + 1})." : "."));
            }
            catch (SaveTransferException e) { return Refuse(e.Message); }
            Console.WriteLine($"save imported from {Path.GetFullPath(o.ImportSave)}; the previous save is kept in {backup}");
            return 0;
        }
        if (o.RestoreBackup != null)
        {
            if (session.Backups == null) return Refuse("the save could not be opened for writing, so nothing can be restored into it");
            bool ok = session.Backups.Restore(o.RestoreBackup, out var message);
            if (!ok) return Refuse(message + " (--list-backups shows the names)");
            Console.WriteLine(message);
            return 0;
        }
        return 0;
    }

    /// <summary>
    /// Before --delete-save empties the save, a restore point keeps it. Null when there was nothing to keep or it
    /// is kept; otherwise why not (then nothing is deleted).
    /// </summary>
    public static string? KeepBeforeDelete(SaveSession session, TextWriter output)
    {
        if (session.Store == null || !session.Store.Keys().Any()) return null;
        if (session.Backups == null) return "--delete-save: the save cannot be written, so it is not deleted.";
        var point = session.Backups.Create("before-delete");
        if (point == null) return $"--delete-save: the save could not be backed up first, so it is not deleted ({session.Backups.LastError}).";
        output.WriteLine($"The save is kept as restore point {point.Name} before it is deleted; --restore-backup {point.Name} brings it back.");
        return null;
    }

    /// <summary>save-before-import-TIME.json, with -2, -3... when that name is taken (two imports in one second).</summary>
    internal static string SafetyCopyName(string dataDir, DateTime utc)
    {
        string stem = Path.Combine(dataDir, "save-before-import-" + utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string name = stem + ".json";
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
        return name;
    }

    private static int Export(IKeyValueStore store, string target)
    {
        var bytes = new UTF8Encoding(false).GetBytes(SaveTransfer.ToJson(store));
        if (target == "-")
        {
            try
            {
                using var stdout = Console.OpenStandardOutput();
                stdout.Write(bytes);
                stdout.Flush();
                return 0;
            }
            // A closed standard output reads as "access denied" to .NET; the player needs to hear where it went wrong.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Refuse("--export-save -: standard output is closed or cannot be written, so nothing was exported; name a file instead, such as save.json.");
            }
        }
        string full = Path.GetFullPath(target);
        if (Path.GetDirectoryName(full) is string folder && Program.FileInTheWay(folder) is string blocking)
            return Refuse($"--export-save: cannot write {full}: {blocking} is a file, not a folder.");
        try
        {
            var kind = UnixFile.Kind(full);
            if (kind is UnixFile.FileKind.Directory)
                return Refuse($"--export-save: {full} is a folder; name a file in it, such as {Path.Combine(full, "save.json")}.");
            if (kind is UnixFile.FileKind.Other)
            {
                // A device, a pipe or a socket: written through, never replaced by a file of the same name.
                using var through = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                through.Write(bytes);
                through.Flush();
            }
            else
            {
                // A link to a file keeps being a link: the file it points at is the one replaced.
                var link = new FileInfo(full).LinkTarget != null ? File.ResolveLinkTarget(full, returnFinalTarget: true) : null;
                WriteAtomically(link?.FullName ?? full, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"--export-save: cannot write {full}: {e.Message}");
        }
        Console.WriteLine("save exported to " + full);
        return 0;
    }

    /// <summary>The save's own file (save.db, its journal files, the lock, a restore point) that <paramref name="target"/> names, or null.</summary>
    internal static string? OwnFileOfTheSave(string target, string dataDir)
    {
        string dir = Path.GetFullPath(dataDir);
        string full = Path.GetFullPath(target);
        string save = Path.Combine(dir, SaveGuard.StoreFileName);
        // The game's own files, there or not yet: the save and its journal, the lock, the device id, the window's
        // place, the analytics, the notices waiting to be shown.
        var own = new List<string> { save, save + "-wal", save + "-shm", save + "-journal", save + ".recovering",
            Path.Combine(dir, DataFolderLock.FileName), Path.Combine(dir, DataFolderLock.FileName + ".owner"),
            Path.Combine(dir, "device.id"), Path.Combine(dir, "window.json"), Path.Combine(dir, "analytics.jsonl"),
            Path.Combine(dir, SaveGuard.PendingNoticesFileName) };
        // And every file already in the folder (a link from elsewhere to one of them is the same file).
        try
        {
            if (Directory.Exists(dir)) own.AddRange(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var f in own)
        {
            if (string.Equals(full, f, StringComparison.Ordinal) || UnixFile.SameFile(full, f)) return f;
        }
        // The folders the game keeps its files in take no file of ours either.
        string? parent = Path.GetDirectoryName(full);
        foreach (var sub in new[] { RestorePoints.FolderName, "logs" })
        {
            string kept = Path.Combine(dir, sub);
            if (parent != null && (string.Equals(parent, kept, StringComparison.Ordinal) || UnixFile.SameFile(parent, kept))) return full;
        }
        return null;
    }

    // A crash mid-write must not leave half a file where a whole one was.
    private static void WriteAtomically(string file, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir ?? ".", "." + Path.GetFileName(file) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    private static int ContactSheet(string file, PlatformLog log, ITimeSource time)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            TimeSource = time,
            Log = log,
            Store = new MemoryKeyValueStore(),
            AudioOutput = new NullAudioOutput(),
        });
        Content.ArtLibrary.Register(runtime.Resources);
        string full = Path.GetFullPath(file);
        try { Content.ContactSheet.Write(runtime.Resources, full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"--contact-sheet: cannot write {full}: {e.Message}");
        }
        Console.WriteLine("contact sheet written to " + full);
        return 0;
    }

    private static int Refuse(string line)
    {
        Console.Error.WriteLine(line);
        return 1;
    }
}
