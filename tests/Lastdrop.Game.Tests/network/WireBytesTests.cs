/*
 * Case builds one component by name with known values, together with an action that changes some
 * of them, and Recorded holds the expected hex for its full state and for the update after that
 * change. The single theory writes both, compares them with the record, and reads them into a
 * second component to show that reader and writer agree. Field order, integer encoding and
 * change-mask bits are thereby pinned, so adding, removing or moving a synced field alters a
 * record here. A new component needs both a branch in Case and a row in Recorded.
 */
namespace Lastdrop.Game.Tests.Network;

/// <summary>
/// The bytes every networked component puts on the wire, full state and update, recorded from
/// the hand-written sections; a change to how fields are written has to keep them.
/// </summary>
public class WireBytesTests
{
    /// <summary>
    /// AsSpan covers what was written since the last Reset, so a reused writer must be reset before
    /// its next message is compared.
    /// </summary>
    static string Hex(NetworkWriter w) => Convert.ToHexString(w.AsSpan());

    static T Make<T>() where T : NetworkBehaviour, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    // name → (a component holding the full-state values, the changes an update carries)
    static (NetworkBehaviour made, Action<NetworkBehaviour> change) Case(string name)
    {
        // Starting values go to the plain fields, while changes go through the Network properties.
        // Only the latter show up in an update: CharacterLiving sets Hungry and Water, but after
        // NetworkWater its update carries the Water bit alone.
        switch (name)
        {
            case nameof(HumanCharacter):
            {
                // HP is set here but not changed below, so its bit stays clear in the update's
                // first mask. The mask is 3E, bits 1 to 5, for the five fields changed from team
                // to last hit.
                HumanCharacter c = Make<HumanCharacter>();
                (c.HP, c.Team, c.NetID, c.UserID, c.UserName, c.LastHitByID) = (77, 2, -1, "u", "Ann", 300);
                (c.CharacterKey, c.MovementIndex, c.positionSync, c.rotationYSync, c.Pill) = ("k", 1, new Vector3(1, -2, 3.5f), 45f, 9);
                return (c, b =>
                {
                    var h = (HumanCharacter)b;
                    (h.NetworkTeam, h.NetworkNetID, h.NetworkUserID, h.NetworkUserName, h.NetworkLastHitByID) = (4, 12, "id", "Bo", -10);
                    (h.NetworkCharacterKey, h.NetworkMovementIndex, h.NetworkpositionSync, h.NetworkrotationYSync, h.NetworkPill) = ("q", 2, new Vector3(-1, 0, 9), -90f, 200);
                });
            }
            case nameof(PlayerCharacter):
            {
                PlayerCharacter c = Make<PlayerCharacter>();
                (c.HP, c.NetID, c.UserName, c.CharacterKey) = (100, 3, "Cy", "ck");
                // The rotation is written as four raw floats, so its recorded bytes depend on the
                // exact result of this call.
                c.CameraRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0f);
                return (c, b =>
                {
                    var p = (PlayerCharacter)b;
                    p.NetworkrotationYSync = 10f;
                    p.NetworkCameraRotation = Quaternion.CreateFromYawPitchRoll(-1f, 0f, 0.125f);
                });
            }
            case nameof(CharacterAnimation):
            {
                CharacterAnimation c = Make<CharacterAnimation>();
                c.cameraRotationSync = 12.5f;
                return (c, b => ((CharacterAnimation)b).NetworkcameraRotationSync = -30f);
            }
            case nameof(CharacterLiving):
            {
                CharacterLiving c = Make<CharacterLiving>();
                (c.Hungry, c.Water) = (80, 255);
                return (c, b => ((CharacterLiving)b).NetworkWater = 7);
            }
            case nameof(DamageBase):
            {
                // Projectile below has the same two fields and the same layout. The two cases
                // differ in which field changes, giving mask 01 here and 02 there.
                DamageBase c = Make<DamageBase>();
                (c.OwnerID, c.OwnerTeam) = (-10, 3);
                return (c, b => ((DamageBase)b).NetworkOwnerID = 1000);
            }
            case nameof(Projectile):
            {
                Projectile c = Make<Projectile>();
                (c.OwnerID, c.OwnerTeam) = (7, 2);
                return (c, b => ((Projectile)b).NetworkOwnerTeam = 0);
            }
            case nameof(ItemData):
            {
                ItemData c = Make<ItemData>();
                (c.Quantity, c.NumTag) = (30, -1);
                // Both fields change, so the mask is 03. Zero still takes a byte in the update,
                // and 129 is the kind of value that needs a second one: 81 01.
                return (c, b => { var i = (ItemData)b; i.NetworkQuantity = 0; i.NetworkNumTag = 129; });
            }
            case nameof(CharacterInventory):
            {
                // The text ends in a comma and is sent as it stands, with its length in front:
                // five characters give 05 and then the characters.
                CharacterInventory c = Make<CharacterInventory>();
                (c.StickerTextData, c.UpdateCount) = ("-1,2,", 300);
                return (c, b => { var i = (CharacterInventory)b; i.NetworkStickerTextData = "1,"; i.NetworkUpdateCount = 301; });
            }
            case nameof(ObjectPlacing):
            {
                ObjectPlacing c = Make<ObjectPlacing>();
                (c.ItemID, c.ItemData, c.ItemUID) = ("QK3", "data", "A-B-C");
                return (c, b => ((ObjectPlacing)b).NetworkItemUID = "D-E-F");
            }
            case nameof(DoorFrame):
            {
                DoorFrame c = Make<DoorFrame>();
                c.IsOpen = true;
                return (c, b => ((DoorFrame)b).NetworkIsOpen = false);
            }
            case nameof(PlayerConnector):
            {
                // The recorded full state has a 00 byte ahead of ConnectID and the update mask is
                // 02, so another field comes first and holds bit 0.
                PlayerConnector c = Make<PlayerConnector>();
                c.ConnectID = 5;
                return (c, b => ((PlayerConnector)b).NetworkConnectID = -1);
            }
            case nameof(PlayerLobby):
            {
                // The slot and the team belong to two sections with a mask each, so the update
                // reads 01 03 for the slot and then 02 02 for the team.
                PlayerLobby c = Make<PlayerLobby>();
                (c.slot, c.readyToBegin, c.playerName, c.playerTeam) = (2, true, "Dee", 1);
                return (c, b => { var l = (PlayerLobby)b; l.Networkslot = 3; l.NetworkplayerTeam = 2; });
            }
            case nameof(PlayersManager):
            {
                PlayersManager c = Make<PlayersManager>();
                c.PlayersData = "|||||";
                return (c, b => ((PlayersManager)b).NetworkPlayersData = "1,|,|0,|0,|A,|,");
            }
            case nameof(CharacterSkyDriving):
            {
                CharacterSkyDriving c = Make<CharacterSkyDriving>();
                c.Released = true;
                return (c, b => ((CharacterSkyDriving)b).NetworkReleased = false);
            }
            case nameof(Airplane):
            {
                // Fields not set here are still in the full state with their defaults, such as the
                // two empty strings, each written as a single 00.
                Airplane c = Make<Airplane>();
                (c.HP, c.NetID, c.VehicleID, c.SeatsData) = (100, -1, "9", "-1,12,-1,");
                (c.positionSync, c.rotationSync) = (new Vector3(0, 200, -20), Quaternion.Identity);
                // Nothing in the first section changes, yet its mask is still sent as 00. The
                // second mask is 80 03, which is 0x180: bit 7 for the seats and bit 8 for the
                // position.
                return (c, b =>
                {
                    var a = (Airplane)b;
                    (a.NetworkSeatsData, a.NetworkpositionSync) = ("-1,-1,-1,", new Vector3(0, 200, 0));
                });
            }
            case nameof(CarControl):
            {
                CarControl c = Make<CarControl>();
                (c.steerAngleTemp, c.audiopitch, c.Fuel) = (12.5f, 1.5f, 60f);
                return (c, b => { var k = (CarControl)b; k.Networkaudiopitch = 2f; k.NetworkFuel = 0f; });
            }
            // A row in Recorded without a branch here fails loudly instead of passing with nothing
            // checked.
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    /// <summary>
    /// The strings are split at field borders where that helps reading. Integers are stored seven
    /// bits to a byte, low bits first, with the top bit meaning more follow: 300 is AC 02, since
    /// 0x2C plus 0x80 is AC and 300 &gt;&gt; 7 is 2. Floats are four bytes, little-endian. An
    /// update holds a mask for each section, then the fields whose bits are set, in the order of
    /// the full state.
    /// </summary>
    public static TheoryData<string, string, string> Recorded => new()
    {
        // component, full state, update after the case's changes
        { nameof(HumanCharacter),
            "4D" + "02" + "FFFFFFFF0F" + "0175" + "03416E6E" + "AC02" + "016B" + "01" + "0000803F000000C000006040" + "00003442" + "09",
            "3E" + "04" + "0C" + "026964" + "02426F" + "F6FFFFFF0F" + "C007" + "0171" + "02" + "000080BF0000000000001041" + "0000B4C2" + "10" + "C801" },
        { nameof(PlayerCharacter), "64000300024379FFFFFFFF0F02636B00000000000000000000000000000000006965F73D715D7B3EB3AEFCBC351B763F", "00" + "8004" + "00002041" + "10" + "5C4EF5BC93FCF4BED083603DF538603F" },
        { nameof(CharacterAnimation), "00004841", "01" + "0000F0C1" },
        { nameof(CharacterLiving), "50" + "FF01", "02" + "07" },
        { nameof(DamageBase), "F6FFFFFF0F" + "03", "01" + "E807" },
        { nameof(Projectile), "07" + "02", "02" + "00" },
        { nameof(ItemData), "1E" + "FFFFFFFF0F", "03" + "00" + "8101" },
        { nameof(CharacterInventory), "05" + "2D312C322C" + "AC02", "03" + "02312C" + "AD02" },
        { nameof(ObjectPlacing), "03514B33" + "0464617461" + "05412D422D43", "04" + "05442D452D46" },
        { nameof(DoorFrame), "01", "01" + "00" },
        { nameof(PlayerConnector), "00" + "05", "02" + "FFFFFFFF0F" },
        { nameof(PlayerLobby), "02" + "01" + "03446565" + "01", "01" + "03" + "02" + "02" },
        { nameof(CharacterSkyDriving), "01", "01" + "00" },
        { nameof(Airplane),
            "64" + "00" + "FFFFFFFF0F" + "00" + "00" + "FFFFFFFF0F" + "0139" + "09" + "2D312C31322C2D312C" + "00000000" + "00004843" + "0000A0C1" + "000000000000000000000000" + "0000803F",
            "00" + "8003" + "09" + "2D312C2D312C2D312C" + "00000000" + "00004843" + "00000000" },
        { nameof(CarControl), "00004841" + "0000C03F" + "00007042", "06" + "00000040" + "00000000" },
        { nameof(PlayersManager), "05" + "7C7C7C7C7C", "01" + "0F" + "312C7C2C7C302C7C302C7C412C7C2C" },
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void Full_state_and_update_keep_their_recorded_bytes_and_read_back(string component, string full, string update)
    {
        // The world has to exist before Case runs, because Case creates game objects.
        using var t = new GameTestWorld();
        (NetworkBehaviour source, Action<NetworkBehaviour> change) = Case(component);
        var w = new NetworkWriter();
        source.OnSerialize(w, initialState: true);
        Assert.Equal(full, Hex(w));

        // The full state read into a fresh copy writes the same bytes again.
        (NetworkBehaviour copy, _) = Case(component);
        copy.OnDeserialize(new NetworkReader(Convert.FromHexString(full)), initialState: true);
        w.Reset();
        copy.OnSerialize(w, initialState: true);
        Assert.Equal(full, Hex(w));

        change(source);
        w.Reset();
        // The return value says whether anything was written; it must be true after a change.
        Assert.True(source.OnSerialize(w, initialState: false));
        Assert.Equal(update, Hex(w));

        // The update brings the copy to the source's state, field for field.
        var r = new NetworkReader(Convert.FromHexString(update));
        copy.OnDeserialize(r, initialState: false);
        // Nothing may be left over. A reader that took too few bytes would throw off whatever
        // follows in a real message.
        Assert.Equal(0, r.Remaining);
        var a = new NetworkWriter();
        var b = new NetworkWriter();
        // The states are compared through their full serialized form, so a difference in any
        // synced field shows without naming the fields.
        source.OnSerialize(a, initialState: true);
        copy.OnSerialize(b, initialState: true);
        Assert.Equal(Hex(a), Hex(b));
    }
}
