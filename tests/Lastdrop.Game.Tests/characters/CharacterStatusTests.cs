/*
 * Fills a world with one player and one wolf, sets their health, needs and gear to known values,
 * and reads them back through the JSON the status fields write. StatusOf turns that output into an
 * element the test can query, and the rows are then checked by name and by kind.
 */
using System.Text;
using System.Text.Json;

namespace Lastdrop.Game.Tests.Characters;

public class CharacterStatusTests
{
    /// <summary>
    /// The fields write bare properties, so they are wrapped in an object to make valid JSON. The
    /// writer is disposed before the buffer is read, which flushes what it still holds, and the
    /// clone outlives its parsed document.
    /// </summary>
    static JsonElement StatusOf(World w)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            StatusFields.Of(w).WriteAll(writer);
            writer.WriteEndObject();
        }
        return JsonDocument.Parse(Encoding.UTF8.GetString(buffer.ToArray())).RootElement.Clone();
    }

    [Fact]
    public void The_status_line_lists_every_character_with_its_health_life_and_needs()
    {
        using var t = new GameTestWorld(0.02f);
        Items.GearKit.Fill(create: true);
        CharacterTemplates.Build();
        var player = EngineObject.Instantiate(t.World.FindTemplate("CharacterRanger")!, new Vector3(1.234f, 0, 2), Quaternion.Euler(0, 90, 0)).GetComponent<PlayerCharacter>()!;
        (player.UserName, player.NetID) = ("Ann", 3);
        var wolf = EngineObject.Instantiate(t.World.FindTemplate(CharacterTemplates.AnimalTemplate)!, new Vector3(5, 0, 5), Quaternion.Identity).GetComponent<AnimalCharacter>()!;
        t.Step();
        // Set after the only step, so no per-frame update can change the numbers before they are
        // read.
        player.GetComponent<CharacterLiving>()!.Water = 40;
        CharacterInventory carried = player.GetComponent<CharacterInventory>()!;
        carried.SetItemsFromText("GK0,GK1,|30,1,|-1,5,|0,1,");
        carried.ToggleUseEquipped(carried.Items[1]);
        // Enough damage to kill: the wolf's row must stay in the list, with hp 0 and alive false.
        wolf.ApplyDamage(255, Vector3.UnitX, 3, 0);

        JsonElement[] rows = StatusOf(t.World).GetProperty(CharacterStatus.Property).EnumerateArray().ToArray();
        Assert.Equal(2, rows.Length);
        JsonElement ann = rows.Single(r => r.GetProperty("name").GetString() == "Ann");
        Assert.Equal(("player", 3, 100, true), (ann.GetProperty("kind").GetString(), ann.GetProperty("NetID").GetInt32(), ann.GetProperty("hp").GetInt32(), ann.GetProperty("alive").GetBoolean()));
        Assert.Equal((100, 40), (ann.GetProperty("Hungry").GetInt32(), ann.GetProperty("Water").GetInt32()));
        // Positions are rounded to two decimals: 1.234 is reported as 1.23, and comparing to three
        // places would catch the unrounded value.
        Assert.Equal(1.23, ann.GetProperty("position")[0].GetDouble(), 3);
        // Turned a quarter to the right: facing +X.
        Assert.Equal(90, ann.GetProperty("yaw").GetDouble(), 1);
        // The player was never spawned on a network, so netId is 0, while the game's own NetID is
        // 3.
        Assert.Equal(0u, ann.GetProperty("netId").GetUInt32());
        Assert.Equal(("GK0,GK1,|30,1,|-1,5,|0,1,", carried.GenStickerTextData(), 1),
            (ann.GetProperty("inventory").GetString(), ann.GetProperty("equipment").GetString(), ann.GetProperty("inHand").GetInt32()));
        // The equipment was compared with the inventory's own text above, which two empty strings
        // would also pass.
        Assert.Contains("1,", ann.GetProperty("equipment").GetString());
        JsonElement animal = rows.Single(r => r.GetProperty("kind").GetString() == "animal");
        Assert.Equal((0, false), (animal.GetProperty("hp").GetInt32(), animal.GetProperty("alive").GetBoolean()));
        // An animal has no needs to report.
        Assert.False(animal.TryGetProperty("Hungry", out _));
    }
}
