using System.Diagnostics;
using Lastdrop.Engine;
using Lastdrop.Game;
using Microsoft.Data.Sqlite;

namespace Lastdrop.Bench;

/// <summary>
/// One autosave of a full character (30 inventory entries, worn items, a gun in the hand, its
/// position and needs): the character's state taken and filed through the save store and the
/// preference store's commit, on a temporary file with the store's own settings, against one
/// prepared SQLite transaction writing the same eleven rows, already made, into the same table
/// on a file set up the same way. Both alternate between two states so every save changes the disk.
/// </summary>
static class SaveBench
{
    public const int Entries = 30;

    public sealed class Result
    {
        public double storeUs, rawUs, takeUs;
        public int textLength;
        /// <summary>Rows a save writes: the store skips values it already holds, so the raw writer writes the same ones.</summary>
        public int rows;
    }

    public static Result Measure(int saves, bool flush)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lastdrop-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var w = new World("save-bench");
        try
        {
            using (w.Enter())
            {
                w.Prefs = SqlitePreferenceStore.Open(Path.Combine(folder, "store.db"), Console.Error.WriteLine, static () => DateTime.UtcNow, flush);
                var gm = new GameObject("GameManager");
                GameManager game = gm.AddComponent<GameManager>();
                ItemManager db = gm.AddComponent<ItemManager>();
                ItemTable.Register(db);
                PlayerSave save = gm.AddComponent<PlayerSave>();
                gm.AddComponent<VarnixManager>();
                CharacterTemplates.Build();
                GameObject body = EngineObject.Instantiate(w.FindTemplate("CharacterScout")!, Vector3.zero, Quaternion.identity);
                CharacterSystem c = body.GetComponent<CharacterSystem>()!;
                w.Step(0.02f);
                db.SetupItems();
                (game.UserID, game.UserName, game.CharacterKey) = ("6B2F352C-497D3-ED261A8", "Saver", "6B2F352D-5A019-699D1A9");
                c.CharacterKey = game.CharacterKey;
                CharacterInventory inv = body.GetComponent<CharacterInventory>()!;
                inv.RemoveAllItem();
                // Every kind once, then more of the kinds that don't stack, up to 30 entries.
                for (int i = 0; inv.Items.Count < Entries && i < 500; i++)
                {
                    ItemData kind = db.ItemsList[i % db.ItemsList.Count];
                    inv.AddItemByItemDataNoLimit(kind, 1 + i % 40, kind.ItemID == "QK1" ? 30 : -1, inv.Items.Count < 8 ? inv.Items.Count : -1);
                }
                if (inv.Items.Count != Entries) throw new InvalidOperationException($"the inventory holds {inv.Items.Count} entries, not {Entries}");
                inv.EquipItem(inv.GetItemCollectorByItemIndex(ItemTable.Helmet)!);
                inv.EquipItem(inv.GetItemCollectorByItemIndex(ItemTable.Vest)!);
                ItemCollector rifle = inv.GetItemCollectorByItemIndex(ItemTable.Rifle)!;
                inv.EquipItem(rifle);
                if (!rifle.InUse) inv.ToggleUseEquipped(rifle);
                CharacterLiving living = body.GetComponent<CharacterLiving>()!;
                w.Step(0.02f);
                w.Prefs.Commit();

                var places = new[] { new Vector3(123.456f, 11.99f, -28.59f), new Vector3(124.5f, 12.01f, -29.75f) };
                CharacterMotor motor = body.GetComponent<CharacterMotor>()!;
                ItemCollector wood = inv.GetItemCollectorByItemIndex(ItemTable.Wood)!;
                // Between two autosaves the player walks, eats, drinks and uses some wood: the
                // place, the needs and the item text move (the bench has no floor: it stands).
                void State(int v)
                {
                    c.transform.position = places[v];
                    motor.grounded = true;
                    living.Hungry = (byte)(60 + v);
                    living.Water = (byte)(50 + v);
                    wood.Num = 3 + v;
                }
                // The rows a raw writer would write: the same state, made once.
                var rows = new (string key, int kind, object value)[2][];
                for (int v = 0; v < 2; v++)
                {
                    State(v);
                    PlayerSaveData d = PlayerSave.GetSaveDataFromText(save.GetPlayerSaveToText(c));
                    string k = PlayerSave.SaveKey(d.UID, SceneManager.GetActiveScene().name, d.CharacterKey, d.PlayerName);
                    rows[v] =
                    [
                        ("PLAYER_" + k, 0, d.UID), ("NAME_" + k, 0, d.PlayerName), ("CHARACTERKEY_" + k, 0, d.CharacterKey),
                        ("ITEM_" + k, 0, d.ItemData), ("EQUIP_" + k, 0, d.EquipData), ("FPSINDEX" + k, 1, d.FPSItemIndex),
                        ("POS" + k, 0, d.Position), ("LEVELNAME" + k, 0, d.LevelName), ("FOOD" + k, 1, (int)d.Food),
                        ("WATER" + k, 1, (int)d.Water), ("HEALTH" + k, 1, (int)d.Health),
                    ];
                }

                // The store writes only the rows that moved, so the raw writer writes those same ones.
                bool[] moves = rows[0].Select((row, j) => !Equals(row.value, rows[1][j].value)).ToArray();
                for (int v = 0; v < 2; v++) rows[v] = rows[v].Where((_, j) => moves[j]).ToArray();

                using var raw = new SqliteConnection($"Data Source={Path.Combine(folder, "raw.db")};Pooling=False");
                raw.Open();
                Execute(raw, "PRAGMA journal_mode = WAL");
                Execute(raw, flush ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = OFF");
                Execute(raw, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
                using SqliteCommand insert = raw.CreateCommand();
                insert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
                SqliteParameter pk = insert.Parameters.Add("$key", SqliteType.Text), pkind = insert.Parameters.Add("$kind", SqliteType.Integer);
                SqliteParameter pv = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
                insert.Prepare();

                void Store(int i)
                {
                    State(i & 1);
                    save.SavePlayer(c);
                    w.Prefs.Commit();
                }
                void Raw(int i)
                {
                    using SqliteTransaction t = raw.BeginTransaction();
                    insert.Transaction = t;
                    foreach (var (key, kind, value) in rows[i & 1])
                    {
                        (pk.Value, pkind.Value, pv.Value) = (key, kind, value);
                        insert.ExecuteNonQuery();
                    }
                    t.Commit();
                }
                void Take(int i)
                {
                    State(i & 1);
                    save.GetPlayerSaveToText(c);
                }

                // Warm up, then alternate the two in rounds so neither gets the quieter disk.
                for (int i = 0; i < 50; i++) { Store(i); Raw(i); Take(i); }
                var result = new Result { textLength = save.GetPlayerSaveToText(c).Length, rows = rows[0].Length };
                var clock = new Stopwatch();
                double store = 0, rawTime = 0, take = 0;
                const int Rounds = 10;
                for (int r = 0; r < Rounds; r++)
                {
                    clock.Restart();
                    for (int i = 0; i < saves / Rounds; i++) Store(i);
                    store += clock.Elapsed.TotalMicroseconds;
                    clock.Restart();
                    for (int i = 0; i < saves / Rounds; i++) Raw(i);
                    rawTime += clock.Elapsed.TotalMicroseconds;
                    clock.Restart();
                    for (int i = 0; i < saves / Rounds; i++) Take(i);
                    take += clock.Elapsed.TotalMicroseconds;
                }
                int n = saves / Rounds * Rounds;
                (result.storeUs, result.rawUs, result.takeUs) = (store / n, rawTime / n, take / n);
                return result;
            }
        }
        finally
        {
            w.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    public static void Print(int saves)
    {
        foreach (bool flush in new[] { true, false })
        {
            Result r = Measure(saves, flush);
            Console.WriteLine($"autosave of a full character ({Entries} entries, worn items, gun in hand; save text {r.textLength} chars), {saves} saves, {(flush ? "synchronous=FULL (the game's setting)" : "no disk flush (CPU alone)")}:");
            Console.WriteLine($"  through the save store and the preference store's commit: {r.storeUs:0.0} us");
            Console.WriteLine($"  one raw SQLite transaction of the same {r.rows} changed rows (of 11): {r.rawUs:0.0} us (store x{r.storeUs / r.rawUs:0.00})");
            Console.WriteLine($"  of which taking the state (texts of inventory, equipment):  {r.takeUs:0.0} us");
        }
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
