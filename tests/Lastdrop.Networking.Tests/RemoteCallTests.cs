/*
 * Checks where remote calls run: commands on the server, RPCs on the peers, target RPCs on one
 * connection, and refused calls nowhere. Each test gets its match from Started, with one fighter
 * owned by the first client and one by the host, and calls a method on one world's copy. Each
 * Fighter lists in calls what ran on it, so comparing the lists of the host's object and the
 * clients' copies shows where a call ended up, how often and in what order.
 */
namespace Lastdrop.Networking.Tests;

public class RemoteCallTests
{
    static Match Started(out Fighter owned, out Fighter hostOwned)
    {
        var m = new Match(clients: 2);
        owned = m.Spawn(m.Conn(0));
        hostOwned = m.Spawn(m.Server.localConnection);
        // Lambdas can't capture out parameters, so the wait below uses these local copies.
        Fighter a = owned, b = hostOwned;
        Assert.True(m.H.RunUntil(() => m.OnAllClients(a) && m.OnAllClients(b)));
        return m;
    }

    [Fact]
    public void A_command_from_the_owner_runs_on_the_server_and_its_rpc_on_every_peer()
    {
        using Match m = Started(out Fighter f, out _);
        Fighter mine = m.Copy<Fighter>(0, f)!;
        Fighter theirs = m.Copy<Fighter>(1, f)!;
        Assert.True(mine.hasAuthority);
        Assert.False(theirs.hasAuthority);

        NetworkHarness.In(m.Clients[0], () => mine.CmdChangeState(2));
        Assert.Empty(mine.calls); // sent, not run here
        Assert.True(m.H.RunUntil(() => theirs.calls.Count > 0 && mine.calls.Count > 0));
        // The host's object ran the command first and then the RPC which that command sent, so the
        // host counts as a receiver of its own RPCs.
        Assert.Equal(["Cmd 2", "Rpc 2"], f.calls);
        Assert.Same(m.Conn(0), f.lastSender);
        Assert.Equal(["Rpc 2"], mine.calls);
        Assert.Equal(["Rpc 2"], theirs.calls);
    }

    [Fact]
    public void The_host_runs_its_own_commands_directly_and_its_rpcs_reach_everyone_once()
    {
        using Match m = Started(out _, out Fighter f);
        NetworkHarness.In(m.Host, () => f.CmdChangeState(1));
        // Checked without a single step in between, which proves that the host's command and its
        // local RPC ran inside the call and not by way of the network.
        Assert.Equal(["Cmd 1", "Rpc 1"], f.calls);
        Assert.True(m.H.RunUntil(() => m.Copy<Fighter>(0, f)!.calls.Count > 0 && m.Copy<Fighter>(1, f)!.calls.Count > 0));
        // Extra steps after the first arrival give a second delivery the chance to show up before
        // the counts are checked.
        m.H.Step(5);
        Assert.Equal(["Rpc 1"], m.Copy<Fighter>(0, f)!.calls);
        Assert.Equal(["Cmd 1", "Rpc 1"], f.calls);
    }

    [Theory]
    [InlineData("command without authority", "Trying to send command for object without authority. Fighter.CmdChangeState")]
    [InlineData("rpc on a client", "RPC Function called on client. Fighter.RpcChangeState")]
    [InlineData("target rpc on a client", "TargetRPC Function called on client. Fighter.TargetGetData")]
    [InlineData("command on an object never spawned", "Trying to send command for object not spawned. Fighter.CmdChangeState")]
    public void A_refused_call_logs_its_name_and_sends_nothing(string what, string line)
    {
        using Match m = Started(out Fighter f, out _);
        // Started gives the fighter to the first client, so the second one has a copy without
        // authority.
        World client = m.Clients[1];
        // Instantiated on the client alone, this fighter never went through a server spawn. The
        // other cases use the client's copy of a fighter that did.
        Fighter target = what == "command on an object never spawned"
            ? NetworkHarness.In(client, () => EngineObject.Instantiate(client.FindTemplate("Fighter")!).GetComponent<Fighter>()!)
            : m.Copy<Fighter>(1, f)!;
        // Read before the call and compared before the next step, so no other traffic can get in
        // between and hide or fake a sent message.
        long before = m.H.Network.MessagesSent;
        NetworkHarness.In(client, () =>
        {
            switch (what)
            {
                case "rpc on a client": target.RpcChangeState(1); break;
                case "target rpc on a client": target.TargetGetData(m.Peers[1].connection!, "x"); break;
                // Covers both command cases; they differ only in the target chosen above.
                default: target.CmdChangeState(1); break;
            }
        });
        Assert.Contains(line, m.H.Problems(client));
        Assert.Equal(before, m.H.Network.MessagesSent);
        Assert.Empty(target.calls);
        // The steps would let a message that slipped out reach the server before the host's object
        // is checked.
        m.H.Step(5);
        Assert.Empty(f.calls);
    }

    [Fact]
    public void A_target_rpc_reaches_only_its_connection_and_runs_directly_for_the_hosts_own()
    {
        using Match m = Started(out Fighter f, out _);
        NetworkHarness.In(m.Host, () =>
        {
            f.TargetGetData(m.Conn(1), "for one");
            f.TargetGetData(m.Server.localConnection!, "for host");
        });
        // No step has run yet, so the call for the host's own connection must have run directly,
        // and the one for the client must not have run here.
        Assert.Equal(["Target for host"], f.calls);
        Assert.True(m.H.RunUntil(() => m.Copy<Fighter>(1, f)!.calls.Count > 0));
        m.H.Step(5);
        Assert.Equal(["Target for one"], m.Copy<Fighter>(1, f)!.calls);
        Assert.Empty(m.Copy<Fighter>(0, f)!.calls);
    }

    [Fact]
    public void Every_argument_type_arrives_as_sent()
    {
        using Match m = Started(out Fighter f, out Fighter other);
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        // The values would show a wrong width or sign: 4,000,000,000 doesn't fit a signed int, 200
        // doesn't fit a signed byte, -300 needs both bytes of a short, and the string has a letter
        // outside ASCII.
        NetworkHarness.In(m.Host, () => f.RpcEverything(-5, 4_000_000_000, 1.5f, true, 200, -300, "héllo", new Vector3(1, -2, 3), q, [1, 2, 3], Stance.Prone));
        Fighter copy = m.Copy<Fighter>(0, f)!;
        Assert.True(m.H.RunUntil(() => copy.lastArgs is not null));
        Assert.Equal<object?>([-5, 4_000_000_000u, 1.5f, true, (byte)200, (short)-300, "héllo", new Vector3(1, -2, 3), q, new byte[] { 1, 2, 3 }, Stance.Prone], copy.lastArgs!);

        // Object references travel as net ids and resolve to the receiver's copies.
        Fighter mine = copy;
        Fighter otherCopy = m.Copy<Fighter>(0, other)!;
        // Cleared so that the wait below ends on CmdPoint's arguments and not on any left from an
        // earlier call.
        f.lastArgs = null;
        NetworkHarness.In(m.Clients[0], () => mine.CmdPoint(otherCopy.gameObject, null));
        Assert.True(m.H.RunUntil(() => f.lastArgs is not null));
        // The client passed its own copy; getting the host's object back shows that the reference
        // was looked up on arrival. The null stays null.
        Assert.Same(other.gameObject, f.lastArgs![0]);
        Assert.Null(f.lastArgs[1]);
    }

    [Fact]
    public void Position_reports_travel_on_the_sequenced_channel_and_survive_loss()
    {
        using Match m = Started(out Fighter f, out _);
        Fighter mine = m.Copy<Fighter>(0, f)!;
        Fighter theirs = m.Copy<Fighter>(1, f)!;
        m.H.Network.SequencedLoss = 0.5;
        for (int i = 1; i <= 20; i++)
        {
            NetworkHarness.In(m.Clients[0], () => mine.CmdUpdateTransform(new Vector3(i, 0, 0), i));
            m.H.Step();
        }
        // Loss ends before the last report, so 99 is sure to get through and the wait has
        // something definite to end on.
        m.H.Network.SequencedLoss = 0;
        NetworkHarness.In(m.Clients[0], () => mine.CmdUpdateTransform(new Vector3(99, 0, 0), 99));
        Assert.True(m.H.RunUntil(() => theirs.lastPosition.X == 99));
        Assert.True(m.H.Network.MessagesSentOn(NetworkChannel.Sequenced) > 20);
        // Half were lost on the way, and nothing waited for them.
        Assert.InRange(theirs.calls.Count, 2, 18);
    }
}
