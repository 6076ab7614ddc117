/*
 * Exercises one character at a time in a GameTestWorld, mostly by calling its methods directly and
 * reading the result back. Body builds the character from the three shared Stances, so the
 * expected indices and speeds in the tests come from that table. The wire tests write and read raw
 * packets to pin the order of fields, and the save test swaps in a FakeStore that logs what it is
 * asked to do.
 */
namespace Lastdrop.Game.Tests.Characters;

/// <summary>Body states and speeds, steering, the state on the wire, and the save calls of a character.</summary>
public class CharacterSystemTests
{
    /// <summary>
    /// Three entries make 0, 1 and 2 the valid states, with 0 as standing. Changing a speed or
    /// adding an entry changes the expected values of several tests below.
    /// </summary>
    static readonly BodyStatePreset[] Stances =
    [
        new() { MoveSpeed = 3f, MoveSpeedMax = 5f },
        new() { MoveSpeed = 1.5f, MoveSpeedMax = 2f },
        new() { MoveSpeed = 0.5f, MoveSpeedMax = 0.8f },
    ];

    /// <summary>
    /// Needs a live GameTestWorld, because the object is created in it. The controller and motor go
    /// on before the character, so they are already present when it is added; tests that never
    /// steer leave them out.
    /// </summary>
    static T Body<T>(bool motor = false) where T : CharacterSystem, new()
    {
        var go = new GameObject("body");
        if (motor)
        {
            go.AddComponent<CharacterController>();
            go.AddComponent<CharacterMotor>();
        }
        T c = go.AddComponent<T>();
        c.MovementPreset = [.. Stances];
        return c;
    }

    [Theory]
    // state asked for → state taken
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(255, 0)]
    public void A_state_change_outside_the_presets_falls_back_to_standing(byte state, byte taken)
    {
        using var t = new GameTestWorld();
        CharacterSystem c = Body<CharacterSystem>();
        // Starting from 1 makes a result of 0 proof of the fallback and not of an ignored call.
        // State 3 is the first index past the three presets, and 255 is the largest a byte can
        // hold.
        c.MovementIndex = 1;
        c.RpcChangeState(state);
        Assert.Equal(taken, c.MovementIndex);
    }

    [Theory]
    // state, sprint → speed; an unknown state reads as standing and is reset
    [InlineData(0, false, 3f)]
    [InlineData(0, true, 5f)]
    [InlineData(1, false, 1.5f)]
    [InlineData(2, true, 0.8f)]
    [InlineData(7, false, 3f)]
    public void The_speed_is_the_states_walking_or_sprinting_speed(byte state, bool sprint, float speed)
    {
        using var t = new GameTestWorld();
        CharacterSystem c = Body<CharacterSystem>();
        // The index is written directly and not through RpcChangeState, so 7 is still in place
        // when the speed is asked for. GetCurrentMoveSpeed then answers 3, the walking speed of
        // state 0, and leaves an index within the presets.
        c.MovementIndex = state;
        c.Sprint = sprint;
        Assert.Equal(speed, c.GetCurrentMoveSpeed());
        Assert.InRange(c.MovementIndex, 0, 2);
    }

    [Fact]
    public void Sitting_cycles_the_states_on_the_ground_only()
    {
        using var t = new GameTestWorld(0.02f);
        CharacterSystem c = Body<CharacterSystem>(motor: true);
        t.Step();
        // No step follows, so the motor does not get to work out grounded anew before Sit reads
        // it.
        c.Motor!.grounded = false;
        c.Sit();
        Assert.Equal(0, c.MovementIndex);
        c.Motor.grounded = true;
        var seen = new List<byte>();
        // Four calls are one more than the number of states, so the run shows the wrap from 2 back
        // to 0 and on to 1.
        for (int i = 0; i < 4; i++)
        {
            c.Sit();
            seen.Add(c.MovementIndex);
        }
        Assert.Equal(new byte[] { 1, 2, 0, 1 }, seen);
    }

    [Theory]
    // distance to the point → share of full speed
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(0f, 0f)]
    public void Steering_toward_a_point_slows_within_a_unit_of_it(float distance, float share)
    {
        using var t = new GameTestWorld(0.02f);
        CharacterSystem c = Body<CharacterSystem>(motor: true);
        t.Step();
        c.MoveToPosition(new Vector3(distance, 0f, 0));
        Vector3 wanted = c.Motor!.inputMoveDirection;
        // Full speed is 3, the walking speed of the first stance. At a distance of 0.5 the result
        // is 1.5, at 3 it is capped at 3, and at 0 it is 0 and not the broken result of
        // normalising a zero vector.
        Assert.Equal(3f * share, wanted.Length(), 4);
        Assert.Equal(0f, wanted.Y);
        // The multiplier scales the steering itself, so at 0 even a full unit direction asks for
        // no movement.
        c.spdMovAtkMult = 0f;
        c.MoveTo(Vector3.UnitX);
        Assert.Equal(Vector3.Zero, c.Motor.inputMoveDirection);
    }

    [Fact]
    public void Each_level_writes_its_own_section_in_order()
    {
        using var t = new GameTestWorld();
        HumanCharacter c = Body<HumanCharacter>();
        (c.HP, c.Team, c.NetID, c.UserID, c.UserName, c.LastHitByID) = (77, 2, -1, "u", "n", 12);
        (c.CharacterKey, c.MovementIndex, c.positionSync, c.rotationYSync, c.Pill) = ("k", 1, new Vector3(1, 2, 3), 45f, 9);
        var w = new NetworkWriter();
        // The initial state carries every field without masks, so the reads below must follow the
        // writing order exactly. The values differ from one another, which makes two swapped
        // fields show up.
        c.OnSerialize(w, initialState: true);
        var r = new NetworkReader(w.ToArray());
        Assert.Equal(77u, r.ReadPackedUInt32());
        Assert.Equal(2u, r.ReadPackedUInt32());
        // NetID is signed but travels as an unsigned number, so -1 arrives as the largest uint.
        Assert.Equal(uint.MaxValue, r.ReadPackedUInt32());
        Assert.Equal(("u", "n"), (r.ReadString(), r.ReadString()));
        Assert.Equal(12u, r.ReadPackedUInt32());
        Assert.Equal("k", r.ReadString());
        Assert.Equal(1u, r.ReadPackedUInt32());
        Assert.Equal(new Vector3(1, 2, 3), r.ReadVector3());
        Assert.Equal(45f, r.ReadFloat());
        Assert.Equal(9u, r.ReadPackedUInt32());
        // Nothing may be left over, or a reader would take the rest for the next data in the
        // stream.
        Assert.Equal(0, r.Remaining);

        HumanCharacter copy = Body<HumanCharacter>();
        copy.OnDeserialize(new NetworkReader(w.ToArray()), initialState: true);
        Assert.Equal((c.HP, c.NetID, c.UserName, c.positionSync, c.Pill), (copy.HP, copy.NetID, copy.UserName, copy.positionSync, copy.Pill));

        // An update: every level's mask, then only the changed fields. The medicine's bit is 0x10 of its own level.
        c.NetworkPill = 4;
        w.Reset();
        // NetworkPill marks the field as changed, whereas the plain assignments at the top left no
        // mark: the first two masks are 0. The packet is therefore three masks and a single value.
        Assert.True(c.OnSerialize(w, initialState: false));
        r = new NetworkReader(w.ToArray());
        Assert.Equal((0u, 0u, 0x10u, 4u), (r.ReadPackedUInt32(), r.ReadPackedUInt32(), r.ReadPackedUInt32(), r.ReadPackedUInt32()));
        Assert.Equal(0, r.Remaining);
    }

    [Theory]
    [InlineData(0x80u)]
    [InlineData(0x400u)]
    public void An_update_with_a_body_state_past_a_byte_or_a_foreign_bit_is_refused(uint mask)
    {
        using var t = new GameTestWorld();
        CharacterSystem c = Body<CharacterSystem>();
        var w = new NetworkWriter();
        w.WritePackedUInt32(0);
        // The first level reports no change, and the second gets the mask under test followed by
        // 300. With 0x80 that value is the body state, which a byte cannot hold; cut down
        // unchecked it would become 44. With 0x400 the bit belongs to no field.
        w.WritePackedUInt32(mask);
        w.WritePackedUInt32(300);
        Assert.Throws<NetworkReadException>(() => c.OnDeserialize(new NetworkReader(w.ToArray()), initialState: false));
        // A refused update must leave the state as it was.
        Assert.Equal(0, c.MovementIndex);
    }

    /// <summary>
    /// Every text carries a prefix naming where it came from, so one list of strings shows the
    /// target, the data and the order of calls. The two getters are not logged themselves; their
    /// answers show up in the "apply" entries.
    /// </summary>
    sealed class FakeStore : ICharacterSaveStore
    {
        public readonly List<string> calls = new();
        public string GetPlayerSaveToText(CharacterSystem character) => "text of " + character.UserName;
        public void SaveToLocal(string saveData) => calls.Add("local " + saveData);
        public void SaveToServer(string saveData, CharacterSystem sender) => calls.Add("server " + saveData);
        public string GetDataFromLocal(string key) => "local data of " + key;
        public string GetDataFromServer(string key) => "server data of " + key;
        public void ReceiveDataAndApply(string data, CharacterSystem character) => calls.Add("apply " + data);
    }

    [Fact]
    public void Saving_and_loading_go_through_the_store_for_the_local_players_character_only()
    {
        using var t = new GameTestWorld();
        GameSetup s = GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        // A character counts as the local player's when its NetID equals this number, so 3 is
        // given to it below.
        s.Game!.PlayerNetID = 3;
        CharacterSystem c = Body<CharacterSystem>();
        (c.NetID, c.UserID, c.UserName, c.CharacterKey) = (3, "U", "Ann", "K");
        string key = "U_" + SceneManager.GetActiveScene().name + "_K_Ann";

        // No store yet: nothing happens, and nothing fails.
        c.SaveCharacterData(false);
        c.LoadCharacterData(false);

        var store = new FakeStore();
        t.World.SetService<ICharacterSaveStore>(store);
        // The flag picks the place: false is the local store, true the server. The expected list
        // relies on this order of calls.
        c.SaveCharacterData(false);
        c.SaveCharacterData(true);
        c.LoadCharacterData(false);
        c.LoadCharacterData(true);
        // Only this character's own key is answered.
        c.CmdGetSaveData("U_elsewhere_K_Bob");
        // An empty key and another character's key must add no entry to the log.
        c.CmdGetSaveData("");
        Assert.Equal(
            ["local text of Ann", "server text of Ann", "apply local data of " + key, "apply server data of " + key],
            store.calls);

        store.calls.Clear();
        // 4 no longer matches PlayerNetID, so both load calls must stop before they reach the
        // store.
        c.NetID = 4;
        c.LoadCharacterData(false);
        c.LoadCharacterData(true);
        Assert.Empty(store.calls);
    }
}
