using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Hearth;

/// <summary>
/// One open SQLite file, straight on the native bindings. The save asks SQLite for a handful of fixed statements,
/// and the ADO.NET layer over them (connection strings, their validation, commands, readers, type mapping) was most
/// of the memory the save cost a running game. Failures still come as <see cref="SqliteException"/> with SQLite's
/// own codes and texts. Only this class names that type (callers ask <see cref="IsFailure"/> and <see cref="Code"/>):
/// a method that names it loads the package and the ADO.NET types under it before it first runs.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    /// <summary>How long a statement waits for a lock another connection holds before it fails as busy.</summary>
    public const int DefaultBusyMilliseconds = 5000;

    private static readonly Lazy<bool> Loaded = new(() =>
    {
        Batteries_V2.Init();
        return true;
    });

    private SqliteFile(sqlite3 handle) => Handle = handle;

    public sqlite3 Handle { get; }

    /// <summary>Opens (read-write also creates) the file at the full path <paramref name="path"/>, or ":memory:".</summary>
    public static SqliteFile Open(string path, bool readOnly)
    {
        _ = Loaded.Value;
        int flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE;
        int rc = raw.sqlite3_open_v2(path, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            try { Fail(rc, db); }
            finally { db.Dispose(); }
        }
        raw.sqlite3_busy_timeout(db, DefaultBusyMilliseconds);
        return new SqliteFile(db);
    }

    /// <summary>Throws what SQLite says went wrong, for a result code that is not a success.</summary>
    public void Check(int rc)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE) Fail(rc, Handle);
    }

    // Out of line, so that only a failure loads the exception's types.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Fail(int rc, sqlite3 db) => SqliteException.ThrowExceptionForRC(rc, db);

    /// <summary>The failure <paramref name="rc"/> with SQLite's text for it, to hand on rather than throw.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public Exception Error(int rc) => new SqliteException(raw.sqlite3_errmsg(Handle).utf8_to_string(), rc);

    /// <summary>Whether <paramref name="e"/> is a failure SQLite reported.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool IsFailure(Exception e) => e is SqliteException;

    /// <summary>SQLite's result code in a failure it reported (0 for any other exception).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Code(Exception e) => e is SqliteException s ? s.SqliteErrorCode : 0;

    /// <summary>A made-up failure with the given code (tests make commits fail this way).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Exception Simulated(int rc) => new SqliteException("simulated write failure", rc);

    /// <summary>How long statements wait for a lock from now on.</summary>
    public void BusyTimeout(int milliseconds) => raw.sqlite3_busy_timeout(Handle, milliseconds);

    /// <summary>Runs one or more statements, reading past any rows they give.</summary>
    public void Exec(string sql) => Check(raw.sqlite3_exec(Handle, sql));

    /// <summary>The first column of the first row of one statement: a long, a double, a string, or null.</summary>
    public object? Scalar(string sql)
    {
        using var stmt = Prepare(sql);
        int rc = raw.sqlite3_step(stmt);
        Check(rc);
        if (rc != raw.SQLITE_ROW) return null;
        return raw.sqlite3_column_type(stmt, 0) switch
        {
            raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, 0),
            raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, 0),
            raw.SQLITE_NULL => null,
            _ => raw.sqlite3_column_text(stmt, 0).utf8_to_string(),
        };
    }

    /// <summary>Each row of one statement, its first <paramref name="columns"/> columns as text (null for NULL).</summary>
    public void Rows(string sql, int columns, Action<string?[]> row)
    {
        using var stmt = Prepare(sql);
        var values = new string?[columns];
        int rc;
        while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
        {
            for (int i = 0; i < columns; i++)
                values[i] = raw.sqlite3_column_type(stmt, i) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(stmt, i).utf8_to_string();
            row(values);
        }
        Check(rc);
    }

    public sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(Handle, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt.Dispose();
            Fail(rc, Handle);
        }
        return stmt;
    }

    /// <summary>Runs a prepared statement that gives no rows with its parameters bound as text, and readies it for the next run.</summary>
    public void Run(sqlite3_stmt stmt, string? first = null, string? second = null)
    {
        try
        {
            int rc = raw.SQLITE_OK;
            if (first != null) rc = raw.sqlite3_bind_text(stmt, 1, first);
            if (rc == raw.SQLITE_OK && second != null) rc = raw.sqlite3_bind_text(stmt, 2, second);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(stmt);
            if (rc != raw.SQLITE_DONE) Check(rc == raw.SQLITE_ROW ? raw.SQLITE_MISUSE : rc);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }
    }

    /// <summary>Starts a write transaction (taking the write lock at once, as a commit of ours always writes).</summary>
    public void Begin() => Exec("BEGIN IMMEDIATE;");

    public void Commit() => Exec("COMMIT;");

    /// <summary>Rolls back the open transaction; nothing when none is open (SQLite ends one itself after some failures).</summary>
    public void Rollback()
    {
        if (raw.sqlite3_get_autocommit(Handle) == 0) Exec("ROLLBACK;");
    }

    /// <summary>Copies the whole database into <paramref name="destination"/> in one step.</summary>
    public void BackupTo(SqliteFile destination)
    {
        using var backup = raw.sqlite3_backup_init(destination.Handle, "main", Handle, "main");
        if (backup.IsInvalid) destination.Check(raw.sqlite3_errcode(destination.Handle));
        destination.Check(raw.sqlite3_backup_step(backup, -1));
    }

    public void Dispose() => Handle.Dispose();
}
