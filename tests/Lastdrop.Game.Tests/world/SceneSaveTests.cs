/*
 * Follows placed objects through SceneSave: from the host's world into four preference texts, and
 * back into objects when a later host opens the same store. Each text key is the level's name plus
 * a suffix, and entry n of the four texts describes one object. Host starts a match whose host
 * keeps its preferences in a SQLite file; disposing that match and calling Host again plays a
 * restart. The helpers Texts and Placed read the two sides, the stored texts and the living
 * objects.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>What players built, written by the host under the level's name and rebuilt when it hosts the level again.</summary>
public sealed class SceneSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets its own store, while
    /// the matches within one test share it.
    /// </summary>
    readonly string file = Path.Combine(Path.GetTempPath(), $"lastdrop-scenesave-{Guid.NewGuid():N}.db");

    /// <summary>
    /// SQLite may leave a write-ahead log and a shared-memory file beside the database, so those
    /// two names are deleted as well, where they exist.
    /// </summary>
    public void Dispose()
    {
        foreach (string f in new[] { file, file + "-wal", file + "-shm" })
            if (File.Exists(f)) File.Delete(f);
    }

    static readonly string Wall = "QK" + ItemTable.WoodenWall;

    /// <summary>A host (its store in <see cref="file"/>) and a client, the item table, and the level's save.</summary>
    CharacterMatch Host(bool clear = false, bool autoSave = true) => new(clients: 1, gameNetwork: true,
        content: () =>
        {
            // The content runs in the client's world too. Only the host gets the file, so whatever
            // a client might write lands in its own preferences and can be told apart. An error
            // reported by the store fails the test.
            if (World.Current.Name == "host") World.Current.Prefs = SqlitePreferenceStore.Open(file, message => Assert.Fail(message));
            var go = new GameObject("SceneSave");
            go.AddComponent<NetworkIdentity>();
            SceneSave save = go.AddComponent<SceneSave>();
            (save.ClearEveryplay, save.AutoSave) = (clear, autoSave);
        },
        beforeTemplates: () => ItemTable.Register(Varnix.itemManager!));

    static SceneSave Save(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectOfType<SceneSave>()!);

    static string Level(CharacterMatch.Peer p) => p.Run(() => SceneManager.GetActiveScene().name);

    /// <summary>
    /// "(none)" marks a key that was never written, which an empty text would otherwise hide:
    /// saving an empty level writes the keys, a client does not.
    /// </summary>
    static string[] Texts(CharacterMatch.Peer p, string level) => p.Run(() =>
        new[] { "OBJID", "OBJUID", "OBJPOS", "OBJROT" }.Select(k => PlayerPrefs.HasKey(level + k) ? PlayerPrefs.GetString(level + k) : "(none)").ToArray());

    /// <summary>
    /// Sorted by uid, because the order in which objects are found need not match between peers or
    /// between runs.
    /// </summary>
    static (string id, string uid, Vector3 at, Quaternion turn)[] Placed(CharacterMatch.Peer p) => p.Run(() =>
        EngineObject.FindObjectsOfType<ObjectPlacing>().Select(o => (o.ItemID, o.ItemUID, o.transform.position, o.transform.rotation)).OrderBy(o => o.ItemUID).ToArray());

    static GameObject Place(CharacterMatch.Peer host, string id, string uid, Vector3 at, Quaternion turn) =>
        host.Run(() => Varnix.itemManager!.DirectPlacingObject(id, uid, at, turn)!);

    [Fact]
    public void The_four_texts_follow_the_placed_objects_and_an_empty_level_writes_them_empty()
    {
        using var m = Host(autoSave: false);
        string level = Level(m.Host);
        m.Host.Run(() => Save(m.Host).SaveObjectPlacing());
        // Empty texts, not missing keys: a save with nothing placed must also overwrite what an
        // earlier one left.
        Assert.Equal(["", "", "", ""], Texts(m.Host, level));

        Place(m.Host, Wall, "U1", new Vector3(12.5f, 3, -40), Quaternion.identity);
        m.H.Step(3);
        m.Host.Run(() => Save(m.Host).SaveObjectPlacing());
        // Ids and uids end in a comma, positions and rotations in a bar; the rotation is x, y, z,
        // w, so no turn is 0,0,0,1.
        Assert.Equal(["QK14,", "U1,", "12.5,3,-40|", "0,0,0,1|"], Texts(m.Host, level));
        // A client never writes them.
        m.Clients[0].Run(() => Save(m.Clients[0]).SaveObjectPlacing());
        Assert.Equal(["(none)", "(none)", "(none)", "(none)"], Texts(m.Clients[0], level));
    }

    [Fact]
    public void Placed_objects_come_back_with_their_ids_places_and_turns_when_the_host_starts_again()
    {
        (string id, string uid, Vector3 at, Quaternion turn)[] before;
        string level;
        using (var m = Host())
        {
            level = Level(m.Host);
            // Another level's texts, and a placed object that came from no item.
            m.Host.Run(() =>
            {
                PlayerPrefs.SetString("other" + "OBJID", Wall + ",");
                PlayerPrefs.SetString("other" + "OBJUID", "X1,");
                PlayerPrefs.SetString("other" + "OBJPOS", "1,2,3|");
                PlayerPrefs.SetString("other" + "OBJROT", "0,0,0,1|");
            });
            Place(m.Host, Wall, "A1", new Vector3(3.25f, 0.1f, -7.125f), Quaternion.Euler(0, 37, 0));
            Place(m.Host, Wall, "B2", new Vector3(-20.3f, 1.7f, 44.01f), Quaternion.Euler(0, -123.4f, 0));
            // Clearing the item id leaves an object in the world that cannot be made again from
            // the item table. It is saved with an empty id and must be missing after the restart.
            Place(m.Host, Wall, "C3", new Vector3(5, 0, 5), Quaternion.identity).GetComponent<ObjectPlacing>()!.SetItemID("");
            m.H.Step(4);
            before = Placed(m.Host);
            Assert.Equal(3, before.Length);
            // Saved after more than three seconds, not before.
            Assert.Equal("(none)", Texts(m.Host, level)[0]);
            // Frames are counted from the step length to pass 3.2 s, just over the autosave
            // period. Three commas mean that the object without an id takes up an entry too, which
            // keeps the four texts in line.
            m.H.Step((int)(3.2f / CharacterMatch.Frame));
            Assert.Equal(3, Texts(m.Host, level)[0].Count(c => c == ','));
        }

        using (var m = Host())
        {
            // Two, not three: the entry with the empty id is passed over, on the host and so on
            // the client.
            Assert.True(m.H.RunUntil(() => m.All.All(p => Placed(p).Length == 2)));
            m.H.Step(10);
            foreach (CharacterMatch.Peer p in m.All)
            {
                var now = Placed(p);
                Assert.Equal(["A1", "B2"], now.Select(o => o.uid));
                foreach (var (id, uid, at, turn) in now)
                {
                    var was = before.Single(b => b.uid == uid);
                    Assert.Equal(Wall, id);
                    Assert.True(Vector3.Distance(was.at, at) < 1e-4f, $"{uid} at {at}, was {was.at}");
                    // q and -q are the same rotation, hence the absolute value of the dot product;
                    // near 1 means equal turns.
                    Assert.True(MathF.Abs(Quaternion.Dot(was.turn, turn)) > 0.99999f, $"{uid} turned {turn}, was {was.turn}");
                }
            }
            // The other level's texts must survive loading this one, and passing over an empty id
            // is not reported as a problem.
            Assert.Equal([Wall + ",", "X1,", "1,2,3|", "0,0,0,1|"], Texts(m.Host, "other"));
            Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
        }

        // Cleared at each start: the host begins without them, the ids stay until the first save.
        using (var m = Host(clear: true, autoSave: false))
        {
            m.H.Step(20);
            Assert.All(m.All, p => Assert.Empty(Placed(p)));
            string[] texts = Texts(m.Host, level);
            Assert.Equal(["", "", ""], new[] { texts[0], texts[2], texts[3] });
            // Clearing empties ids, positions and rotations but not the uids. Three commas are
            // still those of the first host's save, and autosave is off here so nothing replaces
            // them.
            Assert.Equal(3, texts[1].Count(c => c == ','));
        }
    }

    [Fact]
    public void A_hand_edited_text_rebuilds_what_it_can_and_says_what_it_skipped()
    {
        // This first match serves to learn the level's name and to write the texts into the store;
        // without autosave nothing writes over them.
        using (var m = Host(autoSave: false))
        {
            string level = Level(m.Host);
            m.Host.Run(() =>
            {
                // Five ids against four uids, positions and rotations: the fifth, entry 4 counting
                // from 0, has no partners and ends the rebuilding. The third names an item the
                // table does not have.
                PlayerPrefs.SetString(level + "OBJID", $"{Wall},{Wall},QK999,{Wall},{Wall},");
                PlayerPrefs.SetString(level + "OBJUID", "P,Q,R,S,");
                PlayerPrefs.SetString(level + "OBJPOS", "1,x,2|3,0,3|5,0,5|7");
                PlayerPrefs.SetString(level + "OBJROT", "0,0,0,1|0,0,0,0|0,0,0,1|0,0,0.7071068,0.7071068|");
            });
        }
        using (var m = Host(autoSave: false))
        {
            Assert.True(m.H.RunUntil(() => m.All.All(p => Placed(p).Length == 3)));
            m.H.Step(10);
            var now = Placed(m.Host);
            // R falls out with its unknown id, yet S keeps its own uid, place and turn: a skipped
            // entry must still use up its share of every text.
            Assert.Equal(["P", "Q", "S"], now.Select(o => o.uid));
            // An unreadable number reads as 0; no rotation at all stands upright; too few numbers, the origin.
            Assert.Equal(new Vector3(1, 0, 2), now[0].at);
            Assert.Equal(Quaternion.identity, now[1].turn);
            Assert.Equal(Vector3.zero, now[2].at);
            IReadOnlyList<string> said = m.H.Problems(m.Host.World);
            // The messages are matched by fragments that name the culprit: the uid, the item id or
            // the entry.
            Assert.Contains(said, l => l.Contains("does not read", StringComparison.Ordinal) && l.Contains("(P)", StringComparison.Ordinal));
            Assert.Contains(said, l => l.Contains("QK999", StringComparison.Ordinal) && l.Contains("not rebuilt", StringComparison.Ordinal));
            Assert.Contains(said, l => l.Contains("end at entry 4", StringComparison.Ordinal));
        }
    }
}
