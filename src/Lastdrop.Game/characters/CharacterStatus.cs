using System.Text.Json;

namespace Lastdrop.Game;

/// <summary>
/// The characters' part of the once-a-second status line: every character this peer holds,
/// with its net id, name, save key, kind, position, health, life and needs, and its
/// inventory text, equipment text and in-hand index; a computer-driven one is marked "bot" with
/// its brain's mode and the net id of its current target.
/// </summary>
public static class CharacterStatus
{
    public const string Owner = "characters";
    public const string Property = "characters";

    /// <summary>Adds the characters to <paramref name="world"/>'s status line (again is harmless).</summary>
    public static void Register(World world)
    {
        StatusFields fields = StatusFields.Of(world);
        if (world.GetService<Registered>() is not null) return;
        world.SetService(new Registered());
        fields.Set(Owner, Write);
    }

    sealed class Registered;

    /// <summary>"player", "human", "animal", or "character" for a plain body.</summary>
    public static string KindOf(CharacterSystem c) => c switch
    {
        PlayerCharacter => "player",
        HumanCharacter => "human",
        AnimalCharacter => "animal",
        _ => "character",
    };

    /// <summary>"position" (x, y, z to the centimetre) and "yaw": the heading in degrees from +Z towards +X, so a script can steer to a place.</summary>
    public static void WritePlace(Utf8JsonWriter w, Transform t)
    {
        Vector3 p = t.position;
        w.WriteStartArray("position");
        w.WriteNumberValue(MathF.Round(p.X, 2));
        w.WriteNumberValue(MathF.Round(p.Y, 2));
        w.WriteNumberValue(MathF.Round(p.Z, 2));
        w.WriteEndArray();
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, t.rotation);
        w.WriteNumber("yaw", MathF.Round(MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI, 1));
    }

    static void Write(Utf8JsonWriter w)
    {
        w.WriteStartArray(Property);
        foreach (CharacterSystem c in EngineObject.FindObjectsOfType<CharacterSystem>())
        {
            w.WriteStartObject();
            w.WriteNumber("netId", c.netId);
            w.WriteNumber("NetID", c.NetID);
            w.WriteString("name", c.UserName);
            w.WriteString("key", c.CharacterKey);
            w.WriteBoolean("mine", c.IsMine);
            w.WriteString("kind", KindOf(c));
            WritePlace(w, c.transform);
            if (c.GetComponent<AICharacterShooterNav>() is { } brain)
            {
                w.WriteBoolean("bot", true);
                // The brain decides on the server only: a client's copy has no mind to show.
                if (c.HasServerAuthority)
                {
                    w.WriteBoolean("fighting", brain.Fighting);
                    w.WriteNumber("aiState", brain.aiState);
                    GameObject? target = brain.ObjectTarget;
                    if (target != null && target.GetComponent<NetworkIdentity>() is { } targetId) w.WriteNumber("target", targetId.netId);
                    else w.WriteNull("target");
                }
            }
            w.WriteNumber("hp", c.HP);
            w.WriteBoolean("alive", c.IsAlive);
            CharacterLiving? needs = c.GetComponent<CharacterLiving>();
            if (needs != null)
            {
                w.WriteNumber("Hungry", needs.Hungry);
                w.WriteNumber("Water", needs.Water);
            }
            CharacterInventory? inventory = c.GetComponent<CharacterInventory>();
            if (inventory != null)
            {
                // This peer's view: the owner's copy holds the list, the others only the equipment.
                w.WriteString("inventory", inventory.GetItemDataText());
                w.WriteString("equipment", inventory.GenStickerTextData());
                w.WriteNumber("inHand", inventory.GetCollectorFPSindex());
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
