using Hearth;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Safety;

/// <summary>A throw-away data folder with a log that keeps its lines and a clock that only moves when told.</summary>
public sealed class SaveFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "vorn-safety-" + Guid.NewGuid().ToString("N"));
    public PlatformLog Log { get; } = new() { WriteToConsole = false, Memory = new() };
    public ManualTimeSource Time { get; } = new();

    public SaveFolder() => Directory.CreateDirectory(Dir);

    public string DbPath => Path.Combine(Dir, SaveGuard.StoreFileName);
    public string BackupDir => Path.Combine(Dir, RestorePoints.FolderName);

    public SqliteKeyValueStore OpenStore() => new(DbPath, Log, Time);

    /// <summary>Runs SQL straight on a file, outside the store (to build fixtures).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA2100", Justification = "fixture SQL written in the tests")]
    public static void Sql(string file, string sql)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Every file of the store (main, -wal, -shm) with its bytes, to prove a file was not touched.</summary>
    public Dictionary<string, byte[]> StoreFiles() =>
        new[] { "", "-wal", "-shm" }.Where(s => File.Exists(DbPath + s)).ToDictionary(s => s, s => File.ReadAllBytes(DbPath + s));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
