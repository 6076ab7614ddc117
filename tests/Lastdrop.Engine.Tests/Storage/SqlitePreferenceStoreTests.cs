/*
 * Checks the SQLite preference store through its public calls and, from outside, through the files
 * it leaves on disk. Tests open the store with a captured log and a fixed clock, write through it,
 * then reopen it, copy its files while it is still open, or read them over a separate raw
 * connection. Helpers at the end build good stores and then damage them, which feeds the theory on
 * unreadable files. All the paths a test uses lie in its own temporary folder, and a store must be
 * disposed before its file is opened again as a restart.
 */
using Microsoft.Data.Sqlite;

namespace Lastdrop.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Passed to the store as its clock, so names of files set aside are predictable. Stamp spells
    /// this same instant, 06:55:12 on 23 December 2026, and the two must change together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 6, 55, 12, DateTimeKind.Utc);
    private const string Stamp = ".corrupt-20261223-065512";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the folder, the log list and the
    /// file path are not shared between tests.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly List<string> logged = [];
    private readonly string file;

    public SqlitePreferenceStoreTests()
    {
        file = folder.File("prefs.db");
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Leaving out the path means the test's own prefs.db. Each message the store logs lands in the
    /// list, so a test can count them.
    /// </summary>
    private SqlitePreferenceStore Open(string? path = null) =>
        SqlitePreferenceStore.Open(path ?? file, logged.Add, () => Now);

    [Fact]
    public void A_value_survives_a_restart_and_close_commits_what_is_pending()
    {
        using (var store = Open())
        {
            store.SetString("name", "Ada");
            store.Commit();
            // A second kind of value is left pending here, so the reopened store proves both
            // routes: "Ada" by Commit and 4 by Dispose.
            store.SetInt("level", 4); // never committed explicitly: closing must not lose it
        }

        using var reopened = Open();
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.Equal(4, reopened.GetInt("level"));
        Assert.Empty(logged);
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        // Neither "a" nor "b" exists yet, only the temporary folder above them.
        var deep = Path.Combine(folder.path, "a", "b", "prefs.db");
        using (var store = Open(deep))
        {
            store.SetInt("x", 1);
        }

        using var reopened = Open(deep);
        Assert.Equal(1, reopened.GetInt("x"));
        Assert.Equal(Path.GetFullPath(deep), reopened.path);
    }

    [Fact]
    public void A_killed_game_keeps_what_its_last_frame_committed()
    {
        // Disposed in the finally block and not by a using declaration after the copy is opened,
        // because closing commits pending writes. The copy has to be taken before that happens.
        var store = Open();
        try
        {
            store.SetString("name", "Ada");
            store.SetInt("level", 3);
            store.Commit();
            // Committed frames go to the write-ahead log; the copy below must carry it to be a fair "kill".
            Assert.True(File.Exists(file + "-wal"));

            using var afterKill = OpenCopyOfFilesAsTheyAreNow();
            Assert.Equal("Ada", afterKill.GetString("name"));
            Assert.Equal(3, afterKill.GetInt("level"));
        }
        finally
        {
            store.Dispose();
        }
    }

    [Fact]
    public void A_killed_game_loses_only_what_was_never_committed()
    {
        var store = Open();
        try
        {
            store.SetInt("level", 3);
            store.Commit();
            // From here on nothing is committed: an overwrite, a new key and a delete of
            // everything. The copy must show none of the three, so "level" reads 3 and is the only
            // key.
            store.SetInt("level", 4);
            store.SetString("unsaved", "x");
            store.DeleteAll();

            using var afterKill = OpenCopyOfFilesAsTheyAreNow();
            Assert.Equal(["level"], afterKill.Keys);
            Assert.Equal(3, afterKill.GetInt("level"));
        }
        finally
        {
            store.Dispose();
        }
    }

    /// <summary>Copies the store's files while its connection is still open, which is what a killed process leaves on disk.</summary>
    private SqlitePreferenceStore OpenCopyOfFilesAsTheyAreNow()
    {
        // A subfolder lets the copies keep the name prefs.db. SQLite finds a log by adding "-wal"
        // to the database name, so renaming only one of the files would part them.
        var copy = Path.Combine(folder.path, "after-kill");
        Directory.CreateDirectory(copy);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            // The side files exist only while SQLite needs them, so a missing one is skipped and
            // not treated as an error.
            if (File.Exists(file + suffix))
            {
                File.Copy(file + suffix, Path.Combine(copy, "prefs.db" + suffix));
            }
        }

        return Open(Path.Combine(copy, "prefs.db"));
    }

    [Fact]
    public void A_failing_commit_writes_none_of_the_batch_and_keeps_it_pending()
    {
        // Gives slot0 to slot11. The first commit stores all twelve as "v1", so the failing batch
        // has old values that a partial write would visibly replace.
        var keys = Enumerable.Range(0, 12).Select(i => $"slot{i}").ToArray();
        using var store = Open();
        foreach (var key in keys)
        {
            store.SetString(key, "v1");
        }

        store.Commit();

        // The seventh row of the next batch fails, as a full disk would half-way through.
        ExecuteRaw(file, """
            CREATE TRIGGER fail BEFORE INSERT ON prefs WHEN NEW.key = 'slot6'
            BEGIN SELECT RAISE(ABORT, 'disk is full'); END;
            """);
        foreach (var key in keys)
        {
            store.SetString(key, "v2");
        }

        // Assert.Throws accepts exactly IOException and no derived type, so the store has to
        // translate SQLite's own exception while keeping its text in the message.
        var error = Assert.Throws<IOException>(store.Commit);
        Assert.Contains("disk is full", error.Message, StringComparison.Ordinal);
        // Read over a separate connection, which sees only committed rows. A "v2" here would mean
        // that rows written before slot6 were not rolled back.
        Assert.All(ReadRawValues(file), value => Assert.Equal("v1", value));
        Assert.True(store.hasPendingWrites);
        // The store itself answers with the pending value although the disk still holds "v1".
        Assert.Equal("v2", store.GetString("slot6"));

        // With the cause gone, a plain second Commit must write the whole batch without the values
        // being set again.
        ExecuteRaw(file, "DROP TRIGGER fail");
        store.Commit();
        Assert.Equal(Enumerable.Repeat("v2", 12), ReadRawValues(file));
    }

    /// <summary>
    /// Each entry pairs a label for the test's name with an action that creates the bad file at a
    /// given path. Entries starting with MakeStore spoil a valid store in one respect; 400 keys of
    /// 200 characters make over 80,000 characters, enough pages to cut or damage. The
    /// application_id in the table layout case must match the one a new store writes, or that case
    /// would be refused for its mark instead of its layout.
    /// </summary>
    public static TheoryData<string, Action<string>> UnreadableFiles => new()
    {
        { "random bytes", path => File.WriteAllBytes(path, RandomBytes(8192)) },
        { "a short text file", path => File.WriteAllText(path, "not a database") },
        {
            "another program's database", path =>
                ExecuteRaw(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);")
        },
        {
            "our mark with another table layout", path =>
                ExecuteRaw(path, "CREATE TABLE prefs (k TEXT, v TEXT); PRAGMA application_id = 1279545414; PRAGMA user_version = 1;")
        },
        { "a newer layout version", path => { MakeStore(path, 3); ExecuteRaw(path, "PRAGMA user_version = 2"); } },
        { "a row whose value does not match its kind", path => { MakeStore(path, 3); ExecuteRaw(path, "INSERT INTO prefs VALUES ('bad', 1, 'text')"); } },
        { "a truncated store", path => { MakeStore(path, 400); Truncate(path, 0.5); } },
        { "a store cut inside its first page", path => { MakeStore(path, 400); Truncate(path, 0.01); } },
        { "a store with a damaged page", path => { MakeStore(path, 400); Scribble(path, offset: 4096 * 3, count: 4096); } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_intact_and_the_store_starts_empty(string _, Action<string> makeFile)
    {
        makeFile(file);
        // Read before the store sees the file, so the comparison below shows that opening changed
        // no byte of what was set aside.
        var original = File.ReadAllBytes(file);

        using (var store = Open())
        {
            Assert.Empty(store.Keys);
            // Writing a key shows that the replacement is a working store, which the reopening
            // below then accepts without a second log message.
            store.SetInt("fresh", 1);
        }

        var aside = file + Stamp;
        Assert.Equal(original, File.ReadAllBytes(aside));
        var message = Assert.Single(logged);
        Assert.Contains(file, message, StringComparison.Ordinal);
        Assert.Contains(aside, message, StringComparison.Ordinal);

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Single(logged);
    }

    [Fact]
    public void Setting_aside_again_never_overwrites_an_earlier_one()
    {
        File.WriteAllText(file, "first bad file");
        // The bad file is moved to the stamped name and a new store takes its place. That store
        // has to be deleted before a second bad file can be written at the same path.
        Open().Dispose();
        File.Delete(file);
        File.WriteAllText(file, "second bad file");
        File.WriteAllText(file + "-wal", "its log");
        // The clock has not moved, so the stamped name is already taken and the store must fall
        // back to the "-2" ending.
        Open().Dispose();

        Console.Error.WriteLine(string.Join("\n", Directory.GetFiles(folder.path)));
        Assert.Equal("first bad file", File.ReadAllText(file + Stamp));
        Assert.Equal("second bad file", File.ReadAllText(file + Stamp + "-2"));
        // The log moved with its file; left behind it could be replayed into the new store.
        Assert.Equal("its log", File.ReadAllText(file + Stamp + "-2-wal"));
        Assert.Equal(2, logged.Count);
    }

    [Fact]
    public void A_path_that_cannot_be_opened_throws_and_moves_nothing()
    {
        // A folder in the file's place is a failure to open, not damaged content, so the store
        // must throw and must not rename anything.
        Directory.CreateDirectory(file);
        var error = Assert.Throws<IOException>(() => Open());
        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(file));
        // The folder holding just this one entry proves that no set-aside copy or new database
        // appeared beside it.
        Assert.Equal([file], Directory.GetFileSystemEntries(folder.path));
        Assert.Empty(logged);
    }

    [Fact]
    public void A_new_file_is_marked_as_ours_with_the_expected_layout()
    {
        // No key is written, so the marks read below come from opening alone.
        Open().Dispose();
        using var connection = OpenRaw(file);
        // SQLite integers arrive as boxed long values, hence the L suffix; a boxed int would not
        // compare equal. WAL mode is recorded in the database file, so this other connection sees
        // it too.
        Assert.Equal(1279545414L, Scalar(connection, "PRAGMA application_id"));
        Assert.Equal(1L, Scalar(connection, "PRAGMA user_version"));
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode"));
    }

    private static void MakeStore(string path, int keys)
    {
        // Opened without the test's log, so messages from preparing a file cannot upset the tests
        // that count entries. Disposing commits the keys.
        using var store = SqlitePreferenceStore.Open(path);
        for (var i = 0; i < keys; i++)
        {
            store.SetString($"key{i}", new string((char)('a' + (i % 26)), 200));
        }
    }

    /// <summary>
    /// Keeps the leading fraction of the file: 0.5 drops the second half, and the cast rounds a
    /// partial byte down.
    /// </summary>
    private static void Truncate(string path, double keep)
    {
        using var stream = File.Open(path, FileMode.Open);
        stream.SetLength((long)(stream.Length * keep));
    }

    private static void Scribble(string path, long offset, int count)
    {
        using var stream = File.Open(path, FileMode.Open);
        // Writing past the end would lengthen the file and leave its pages intact. For offset
        // 12288 and 4096 bytes the file must be longer than 16384.
        Assert.True(stream.Length > offset + count);
        stream.Position = offset;
        stream.Write(RandomBytes(count));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed yields the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    private static SqliteConnection OpenRaw(string path)
    {
        // With pooling on, disposing would return the connection to a pool and keep the file open,
        // which could get in the way of later moves, cuts and deletes.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void ExecuteRaw(string path, string sql)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static List<string> ReadRawValues(string path)
    {
        using var connection = OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return values;
    }
}
