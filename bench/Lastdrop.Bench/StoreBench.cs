/*
 * Times one save made two ways, through SqlitePreferenceStore and through hand-written SQL, each
 * on its own database file in a fresh temporary folder. Setup builds the keys and both versions of
 * the texts, opens the two databases and prepares the insert command, so none of that is timed.
 * Each benchmark method then picks version 0 or 1 from the round counter, writes the twelve values
 * and commits. Cleanup closes both databases before it deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Lastdrop.Engine;
using Microsoft.Data.Sqlite;

namespace Lastdrop.Bench;

/// <summary>
/// One autosave (12 keys: long texts, a few ints and floats) through the preference store and
/// committed, against the same rows written by hand in one prepared SQLite transaction on a file
/// set up the same way (WAL, synchronous=FULL). The ratio is the store's overhead.
/// With <see cref="flush"/> off both skip the disk flush, which shows the CPU cost alone.
/// </summary>
[Config(typeof(StoreBenchConfig))]
[MemoryDiagnoser]
public class StoreBench : IDisposable
{
    private const int Texts = 8;
    private const int Ints = 2;
    private const int Floats = 2;

    /// <summary>
    /// Filled in order of kind: indexes 0 to 7 are texts, 8 and 9 ints, 10 and 11 floats. Both
    /// benchmarks rely on these offsets.
    /// </summary>
    private readonly string[] keys = new string[Texts + Ints + Floats];
    // Two versions of every value, alternated, so each save really changes what is on disk.
    private readonly string[][] texts = [new string[Texts], new string[Texts]];

    private string folder = "";
    private SqlitePreferenceStore? store;
    private SqliteConnection? raw;
    private SqliteCommand? insert;
    private SqliteParameter? key;
    private SqliteParameter? kind;
    private SqliteParameter? value;
    /// <summary>
    /// Only the lowest bit is used, so the versions keep alternating even if the counter overflows.
    /// </summary>
    private int round;

    [Params(true, false)]
    public bool flush { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "lastdrop-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = $"save.slot{i}";
        }

        for (var v = 0; v < 2; v++)
        {
            for (var i = 0; i < Texts; i++)
            {
                // Each piece is 14 characters, so 20 repeats give 280, cut to exactly 200.
                texts[v][i] = string.Concat(Enumerable.Repeat($"inventory:{v}:{i};", 20))[..200];
            }
        }

        store = SqlitePreferenceStore.Open(Path.Combine(folder, "store.db"), Console.Error.WriteLine, static () => DateTime.UtcNow, flush);

        // Without pooling, disposing the connection really closes the file, which lets the folder
        // be deleted.
        raw = new SqliteConnection($"Data Source={Path.Combine(folder, "raw.db")};Pooling=False");
        raw.Open();
        Execute("PRAGMA journal_mode = WAL");
        Execute(flush ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = OFF");
        // A plain CREATE TABLE is enough because the new GUID folder means the file never exists
        // beforehand.
        Execute("CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        insert = raw.CreateCommand();
        insert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
        key = insert.Parameters.Add("$key", SqliteType.Text);
        kind = insert.Parameters.Add("$kind", SqliteType.Integer);
        // No type is set, so it follows the object bound for each row: string, int or double.
        value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        insert.Prepare();
    }

    [Benchmark(Baseline = true)]
    public void RawTransaction()
    {
        var v = round++ & 1;
        using var transaction = raw!.BeginTransaction();
        // The command outlives each transaction, and executing it fails unless it carries the
        // connection's current one.
        insert!.Transaction = transaction;
        for (var i = 0; i < Texts; i++)
        {
            Row(keys[i], 0, texts[v][i]);
        }

        for (var i = 0; i < Ints; i++)
        {
            // Version 0 writes 0 and 1, version 1 writes 1000 and 1001.
            Row(keys[Texts + i], 1, 1000 * v + i);
        }

        for (var i = 0; i < Floats; i++)
        {
            Row(keys[Texts + Ints + i], 2, (double)(0.5f * v + i));
        }

        transaction.Commit();
    }

    [Benchmark]
    public void PreferenceStoreCommit()
    {
        var v = round++ & 1;
        for (var i = 0; i < Texts; i++)
        {
            store!.SetString(keys[i], texts[v][i]);
        }

        for (var i = 0; i < Ints; i++)
        {
            store!.SetInt(keys[Texts + i], 1000 * v + i);
        }

        for (var i = 0; i < Floats; i++)
        {
            store!.SetFloat(keys[Texts + Ints + i], 0.5f * v + i);
        }

        store!.Commit();
    }

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    /// <summary>
    /// A second call does nothing more: the fields are null and the folder is gone.
    /// </summary>
    public void Dispose()
    {
        store?.Dispose();
        insert?.Dispose();
        raw?.Dispose();
        store = null;
        insert = null;
        raw = null;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    private void Row(string name, int type, object content)
    {
        key!.Value = name;
        kind!.Value = type;
        value!.Value = content;
        insert!.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var command = raw!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class StoreBenchConfig : ManualConfig
    {
        public StoreBenchConfig()
        {
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(12).WithLaunchCount(1));
        }
    }
}
