/*
 * Plays a host and its clients inside one CharacterMatch and follows a character save from one
 * side to the other. Each test gives a client the identity P2, then spawns a body for it on the
 * host. Two tests go on once the client's copy has its answer; the last one holds that answer
 * back. Results are read from the host's PlayerPrefs, under the key that SaveKey builds from user,
 * scene, character and name. Code that touches Varnix or PlayerPrefs goes through a peer's Run, so
 * that it acts on that peer's world.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Save;

/// <summary>A client's character kept by its host: sent on autosave, filed in the host's store, handed back on the next join.</summary>
public class HostSaveTests
{
    /// <summary>
    /// Handed to the match as beforeTemplates. The table has to be registered before SetupItems,
    /// which works on what the manager holds by then.
    /// </summary>
    static readonly Action GameItems = () =>
    {
        ItemManager db = Varnix.itemManager!;
        ItemTable.Register(db);
        db.SetupItems();
    };

    /// <summary>Client <paramref name="client"/> plays as "P2" and keeps its save on the host.</summary>
    static void PlayAsP2(CharacterMatch.Peer client, int netID) => client.Run(() =>
    {
        (client.Game.UserID, client.Game.UserName, client.Game.CharacterKey) = ("uid-P2", "P2", "key-P2");
        // Must be the number later given to Spawn for this client's body: 2 for the first client,
        // 3 for the one that joins later.
        client.Game.PlayerNetID = netID;
        client.Game.IsPlaying = true;
        client.Setup.Players!.SaveToServer = true;
    });

    /// <summary>
    /// Looks the item up in the peer's own item manager, so the ItemData handed to an inventory
    /// comes from the same world as that inventory.
    /// </summary>
    static ItemData Item(CharacterMatch.Peer p, int kind) => p.Run(() => Varnix.itemManager!.ItemsList[kind]);

    [Fact]
    public void A_save_sent_in_the_frame_the_client_leaves_still_reaches_the_host_over_udp()
    {
        using var m = new CharacterMatch(clients: 1, udp: true, gameNetwork: true, beforeTemplates: GameItems, saves: true);
        CharacterMatch.Peer first = m.Clients[0];
        PlayAsP2(first, 2);
        PlayerCharacter body = m.Spawn<PlayerCharacter>("CharacterScout", new Vector3(10, 0, 0), 2, m.Conn(0), "P2");
        // A copy that merely exists is not enough: while AwaitingSave is set the client does not
        // save, so items added too early might never be sent.
        Assert.True(m.H.RunUntil(() => first.Copy<PlayerCharacter>(body) is { AwaitingSave: false } c && first.Setup.Players!.PlayingCharacter == c, 15f));
        PlayerCharacter mine = first.Copy<PlayerCharacter>(body)!;
        ItemData shells = Item(first, ItemTable.ShotgunShells);
        // Built on the host because the scene name is part of the key, and the host files under
        // its own active scene.
        string key = m.Host.Run(() => PlayerSave.SaveKey("uid-P2", SceneManager.GetActiveScene().name, "key-P2", "P2"));
        // Picked up and gone in one frame: only the save on leaving carries the shells.
        first.Run(() =>
        {
            mine.GetComponent<CharacterInventory>()!.AddItemByItemDataNoLimit(shells, 12, -1, -1);
            first.Game.QuitGame();
        });
        // The comma closes the entry, so "QK5," would not match an item such as "QK50,".
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => PlayerPrefs.GetString("ITEM_" + key).Contains("QK5,", StringComparison.Ordinal)), 5f),
            "filed: " + m.Host.Run(() => PlayerPrefs.GetString("ITEM_" + key)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clients_state_reaches_the_hosts_store_and_comes_back_on_the_next_join(bool udp)
    {
        using var m = new CharacterMatch(clients: 1, udp: udp, gameNetwork: true, beforeTemplates: GameItems, saves: true);
        CharacterMatch.Peer first = m.Clients[0];
        PlayAsP2(first, 2);
        PlayerCharacter body = m.Spawn<PlayerCharacter>("CharacterScout", new Vector3(10, 0, 0), 2, m.Conn(0), "P2");
        // Only an upper limit for the waits below; the UDP run gets three times as long to join
        // and spawn.
        float wait = udp ? 15f : 5f;
        Assert.True(m.H.RunUntil(() => first.Copy<PlayerCharacter>(body) is { AwaitingSave: false } c && first.Setup.Players!.PlayingCharacter == c, wait));

        PlayerCharacter mine = first.Copy<PlayerCharacter>(body)!;
        CharacterInventory inv = first.Run(() => mine.GetComponent<CharacterInventory>()!);
        ItemData rifle = Item(first, ItemTable.Rifle), shells = Item(first, ItemTable.ShotgunShells);
        first.Run(() =>
        {
            inv.AddItemByItemDataNoLimit(rifle, 1, 9, -1);
            inv.AddItemByItemDataNoLimit(shells, 12, -1, -1);
            mine.transform.position = new Vector3(20, 0, -5);
        });
        // Needs are set on the host's body, not on the client's copy, because the host owns them.
        // The values 40 and 30 are the tops of the ranges checked below.
        m.Host.Run(() =>
        {
            body.GetComponent<CharacterLiving>()!.NetworkHungry = 40;
            body.GetComponent<CharacterLiving>()!.NetworkWater = 30;
        });
        string key = m.Host.Run(() => PlayerSave.SaveKey("uid-P2", SceneManager.GetActiveScene().name, "key-P2", "P2"));
        // The autosave (every 5 s) files it under the host's own scene name.
        Assert.True(m.H.RunUntil(() => m.Host.Run(() => PlayerPrefs.GetString("ITEM_" + key).Contains("QK5,", StringComparison.Ordinal)), 8f));
        // Kept whole, to be compared character for character with what the next client's inventory
        // writes out.
        string filed = m.Host.Run(() => PlayerPrefs.GetString("ITEM_" + key));
        Assert.Contains("QK1,", filed);
        // Hunger and thirst keep ticking down on the host (once every 15 and 10 s).
        var (food, water) = m.Host.Run(() => (PlayerPrefs.GetInt("FOOD" + key), PlayerPrefs.GetInt("WATER" + key)));
        Assert.InRange(food, 39, 40);
        Assert.InRange(water, 29, 30);
        // The body was spawned at x = 10 and moved to x = 20 on the client alone, so "20," shows
        // that the client's move reached the filed save.
        Assert.StartsWith("20,", m.Host.Run(() => PlayerPrefs.GetString("POS" + key)));
        // Nothing of it is filed on the client.
        Assert.DoesNotContain(first.Run(() => first.World.Prefs.Keys.ToArray()), k => k.StartsWith("ITEM_", StringComparison.Ordinal));

        // The player leaves; next time it joins from a new client.
        m.Host.Run(() => m.Server.Destroy(body.gameObject));
        CharacterMatch.Peer next = m.AddClient();
        Assert.True(m.H.RunUntil(m.AllReady, wait));
        // Same user, name and character key as before, so the host arrives at the same save key
        // although the client and its number are new.
        PlayAsP2(next, 3);
        // The first client stays connected, so the new one is connection 1. Spawning at x = 0
        // means that the 20 checked below has to come from the save.
        PlayerCharacter back = m.Spawn<PlayerCharacter>("CharacterScout", new Vector3(0, 0, 10), 3, m.Conn(1), "P2");
        Assert.True(m.H.RunUntil(() => next.Copy<PlayerCharacter>(back) is { AwaitingSave: false } c && next.Setup.Players!.PlayingCharacter == c, wait));
        PlayerCharacter again = next.Copy<PlayerCharacter>(back)!;
        Assert.Equal(filed, next.Run(() => again.GetComponent<CharacterInventory>()!.GetItemDataText()));
        Assert.Equal(20f, next.Run(() => again.transform.position.X), 2);
        // Needs are the server's: the host's copy has them, and so the client's.
        CharacterLiving hostNeeds = back.GetComponent<CharacterLiving>()!;
        // One more tick may fall during the rejoin: with 39 filed, 38 and 39 both pass.
        Assert.InRange(m.Host.Run(() => hostNeeds.Hungry), food - 1, food);
        Assert.InRange(m.Host.Run(() => hostNeeds.Water), water - 1, water);
        // The client's value trails the host's, so the two are polled until they agree instead of
        // being compared once.
        Assert.True(m.H.RunUntil(() => next.Run(() => again.GetComponent<CharacterLiving>()!.Hungry) == m.Host.Run(() => hostNeeds.Hungry), 2f));
    }

    [Fact]
    public void A_client_does_not_save_its_fresh_body_over_the_hosts_copy_before_the_answer_comes()
    {
        using var m = new CharacterMatch(clients: 1, gameNetwork: true, beforeTemplates: GameItems, saves: true);
        CharacterMatch.Peer client = m.Clients[0];
        PlayAsP2(client, 2);
        string key = m.Host.Run(() => PlayerSave.SaveKey("uid-P2", SceneManager.GetActiveScene().name, "key-P2", "P2"));
        // Has the form of a rifle added with 1, 9 and -1, so a fresh body's inventory text written
        // over it would show as a difference.
        const string Kept = "QK1,|1,|9,|-1,";
        m.Host.Run(() =>
        {
            // User, name and character key match those of PlayAsP2, which puts this record under
            // the key read at the end.
            Varnix.playerSave!.WriteData(new PlayerSaveData { UID = "uid-P2", PlayerName = "P2", CharacterKey = "key-P2", ItemData = Kept, Food = 50, Water = 50, Health = 50 });
            // The host won't answer: as if its answer were still on the way.
            m.Host.World.SetService<ICharacterSaveStore>(null);
        });
        PlayerCharacter body = m.Spawn<PlayerCharacter>("CharacterScout", new Vector3(10, 0, 0), 2, m.Conn(0), "P2");
        // The condition never holds, so the match runs the full 12 s, long enough for two 5 s
        // autosaves to come due.
        m.H.RunUntil(() => false, 12f);
        PlayerCharacter mine = client.Copy<PlayerCharacter>(body)!;
        Assert.True(client.Run(() => mine.AwaitingSave));
        // The body is already the playing character, so a save that stays away is held back by
        // AwaitingSave and not by the lack of a character.
        Assert.Same(mine, client.Run(() => client.Setup.Players!.PlayingCharacter));
        // Leaving the match doesn't save it either.
        client.Run(() => client.Setup.Players!.SaveNow());
        // The store has to be back before the steps below. Without it a save sent by SaveNow would
        // have nowhere to be filed, and the check would pass without proving anything.
        m.Host.Run(() => m.Host.World.SetService<ICharacterSaveStore>(Varnix.playerSave));
        m.H.Step(10);
        Assert.Equal(Kept, m.Host.Run(() => PlayerPrefs.GetString("ITEM_" + key)));
    }
}
