using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lastdrop.Engine;

/// <summary>
/// Preferences kept in one SQLite file. Every value is read into memory on open; each
/// <see cref="PreferenceStore.Commit"/> writes the changes since the last one in a single transaction.
/// </summary>
/// <remarks>
/// <para>
/// The file runs in WAL mode with <c>synchronous=FULL</c>: a commit is one append to the log and
/// one flush, so a committed frame survives a killed process and a power cut alike, and an
/// interrupted commit is dropped whole on the next open. (WAL with NORMAL would skip that flush
/// and could lose the last frames on a power cut; the default rollback journal is as durable with
/// FULL but flushes several files per commit.)
/// </para>
/// <para>
/// A file that is not a readable store (not SQLite, damaged, truncated, another program's
/// database, another layout) is renamed to <c>NAME.corrupt-yyyyMMdd-HHmmss</c> (UTC, with
/// <c>-2</c>, <c>-3</c>… if taken; its <c>-wal</c>/<c>-shm</c>/<c>-journal</c> companions move
/// with it), the reason is logged, and the store starts empty. Nothing is ever overwritten.
/// Errors that say nothing about the file's content (locked, no permission, disk full) are
/// thrown as <see cref="IOException"/> and leave the file alone.
/// </para>
/// </remarks>
public sealed class SqlitePreferenceStore : PreferenceStore
{
    // Marks the file as ours in the SQLite header ("LDPF"), so another program's database is not read as preferences.
    private const int ApplicationId = 0x4C445046;
    private const int SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string CreateSchema = """
        CREATE TABLE prefs (
            key TEXT NOT NULL PRIMARY KEY,
            kind INTEGER NOT NULL,
            value
        ) WITHOUT ROWID;
        """;

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteParameter deleteKey;
    private readonly Action<string>? log;

    private SqlitePreferenceStore(string path, SqliteConnection connection, IEnumerable<KeyValuePair<string, PreferenceValue>> stored, Action<string>? log)
    {
        this.path = path;
        this.connection = connection;
        this.log = log;

        // Built once and reused by every commit: SQLite keeps the compiled statements.
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the value is bound as what it is (text, integer or real).
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM prefs";

        Load(stored);
    }

    /// <summary>Full path of the file.</summary>
    public string path { get; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folders if missing.
    /// A file that is not a readable store is set aside (see the class remarks) and reported through <paramref name="log"/>.
    /// </summary>
    /// <exception cref="IOException">The file could not be opened, created or set aside.</exception>
    public static SqlitePreferenceStore Open(string path, Action<string>? log = null) =>
        Open(path, log, static () => DateTime.UtcNow);

    /// <param name="path">The file.</param>
    /// <param name="log">Receives the reason a file was set aside.</param>
    /// <param name="utcNow">Clock for the set-aside name.</param>
    /// <param name="flushEachCommit">False only for measuring the store without the disk flush.</param>
    internal static SqlitePreferenceStore Open(string path, Action<string>? log, Func<DateTime> utcNow, bool flushEachCommit = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not create the folder for preferences file '{full}': {e.Message}", e);
        }

        var opened = TryOpen(full, flushEachCommit, out var rejected);
        if (opened is null)
        {
            var aside = SetAside(full, utcNow());
            log?.Invoke($"Preferences file '{full}' is not a readable store ({rejected}); moved it to '{aside}' and starting with empty preferences.");
            opened = TryOpen(full, flushEachCommit, out rejected)
                ?? throw new IOException($"Preferences file '{full}' is still unreadable after setting it aside: {rejected}");
        }

        var (connection, stored) = opened.Value;
        return new SqlitePreferenceStore(full, connection, stored, log);
    }

    private protected override void WriteChanges(bool deleteAllFirst, IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        try
        {
            using var transaction = connection.BeginTransaction();
            upsert.Transaction = transaction;
            delete.Transaction = transaction;
            deleteAll.Transaction = transaction;
            if (deleteAllFirst)
            {
                deleteAll.ExecuteNonQuery();
            }

            foreach (var (key, change) in changes)
            {
                if (change is { } value)
                {
                    upsertKey.Value = key;
                    upsertKind.Value = (int)value.kind;
                    upsertValue.Value = value.kind switch
                    {
                        PreferenceKind.Text => value.text,
                        PreferenceKind.Integer => value.integer,
                        // SQLite has no NaN (it would store NULL), so NULL under the float kind means NaN.
                        _ => float.IsNaN(value.number) ? DBNull.Value : (double)value.number,
                    };
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    deleteKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            throw new IOException($"Could not write preferences to '{path}': {e.Message}", e);
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        if (disposing && !isDisposed)
        {
            try
            {
                Commit();
            }
            catch (IOException e)
            {
                log?.Invoke($"Preferences not saved on close: {e.Message}");
            }

            upsert.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
            connection.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>
    /// Checks the file, then opens it for use. Returns null with the reason if the content is not a
    /// readable store; throws <see cref="IOException"/> for anything else.
    /// </summary>
    private static (SqliteConnection, List<KeyValuePair<string, PreferenceValue>>)? TryOpen(string path, bool flushEachCommit, out string rejected)
    {
        var stored = new List<KeyValuePair<string, PreferenceValue>>();
        rejected = Probe(path, stored) ?? "";
        if (rejected.Length > 0)
        {
            return null;
        }

        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, flushEachCommit ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = OFF");
            if (IsBlank(connection))
            {
                // One transaction, so a crash here leaves a blank file rather than half a schema.
                using var transaction = connection.BeginTransaction();
                Execute(connection, CreateSchema, transaction);
                Execute(connection, $"PRAGMA application_id = {ApplicationId}", transaction);
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
                transaction.Commit();
            }

            return (connection, stored);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new IOException($"Could not open preferences file '{path}': {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads an existing file through a read-only connection, so that a file which gets set aside
    /// keeps its bytes and its companions (a writing connection would checkpoint or delete its log on close).
    /// Null if the file is missing, blank or a good store (its rows then in <paramref name="stored"/>); otherwise why not.
    /// </summary>
    private static string? Probe(string path, List<KeyValuePair<string, PreferenceValue>> stored)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0)
        {
            return null;
        }

        if (!HasSqliteHeader(path))
        {
            return "not an SQLite file";
        }

        using var connection = Connect(path, SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            return Check(connection) ?? (IsBlank(connection) ? null : ReadRows(connection, stored));
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            stored.Clear();
            return e.Message;
        }
        catch (SqliteException e)
        {
            throw new IOException($"Could not open preferences file '{path}': {e.Message}", e);
        }
    }

    private static bool HasSqliteHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        try
        {
            using var stream = File.OpenRead(path);
            return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(magic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not read preferences file '{path}': {e.Message}", e);
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, and a reopen would not be one.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());

    /// <summary>Null if the file is a store of ours or blank; otherwise why not.</summary>
    private static string? Check(SqliteConnection connection)
    {
        var problems = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check(3)";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                problems.Add(reader.GetString(0));
            }
        }

        if (problems is not ["ok"])
        {
            return "damaged: " + string.Join("; ", problems);
        }

        if (IsBlank(connection))
        {
            return null;
        }

        var applicationId = Scalar(connection, "PRAGMA application_id");
        if (applicationId != ApplicationId)
        {
            return $"not a preferences database (application id {applicationId})";
        }

        var version = Scalar(connection, "PRAGMA user_version");
        if (version != SchemaVersion)
        {
            return $"layout version {version}, this build reads {SchemaVersion}";
        }

        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add($"{reader.GetString(0)}{(reader.GetInt64(1) == 1 ? "*" : "")}");
            }
        }

        return columns is ["key*", "kind", "value"] ? null : $"unexpected table layout ({string.Join(", ", columns)})";
    }

    /// <summary>A new or empty file: no schema and no header marks.</summary>
    private static bool IsBlank(SqliteConnection connection) =>
        Scalar(connection, "SELECT count(*) FROM sqlite_schema") == 0
        && Scalar(connection, "PRAGMA application_id") == 0
        && Scalar(connection, "PRAGMA user_version") == 0;

    /// <summary>Reads every row into <paramref name="stored"/>; null, or the first row that does not make sense.</summary>
    private static string? ReadRows(SqliteConnection connection, List<KeyValuePair<string, PreferenceValue>> stored)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value, typeof(key), typeof(kind), typeof(value) FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(3) != "text" || reader.GetString(4) != "integer")
            {
                return "a row with a key or kind of the wrong type";
            }

            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var type = reader.GetString(5);
            PreferenceValue? value = (kind, type) switch
            {
                ((int)PreferenceKind.Text, "text") => PreferenceValue.Text(reader.GetString(2)),
                ((int)PreferenceKind.Integer, "integer") when reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue
                    => PreferenceValue.Integer((int)reader.GetInt64(2)),
                ((int)PreferenceKind.Float, "real") => PreferenceValue.Float((float)reader.GetDouble(2)),
                ((int)PreferenceKind.Float, "null") => PreferenceValue.Float(float.NaN),
                _ => null,
            };
            if (value is null)
            {
                return $"key '{key}' has kind {kind} with a {type} value";
            }

            stored.Add(new(key, value.Value));
        }

        return null;
    }

    /// <summary>Renames the file and its companions out of the way without overwriting anything; returns the new name.</summary>
    private static string SetAside(string path, DateTime utcNow)
    {
        var stem = $"{path}.corrupt-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var target = attempt == 1 ? stem : $"{stem}-{attempt}";
                if (Taken(target) || Companions.Any(c => Taken(target + c)))
                {
                    continue;
                }

                try
                {
                    File.Move(path, target, overwrite: false);
                }
                catch (IOException) when (Taken(target))
                {
                    continue; // Someone took the name between the look and the move.
                }

                // A stale log left beside the new file would be replayed into it, so the companions must go too.
                foreach (var companion in Companions)
                {
                    if (File.Exists(path + companion))
                    {
                        File.Move(path + companion, target + companion, overwrite: false);
                    }
                }

                return target;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Preferences file '{path}' is unreadable and could not be set aside: {e.Message}", e);
        }

        static bool Taken(string name) => File.Exists(name) || Directory.Exists(name);
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
