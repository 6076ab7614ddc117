/*
 * A networked component whose remote calls record what arrived, so tests can check delivery, order
 * and arguments. Each call method serves both ends: its Send call returns true when the call went
 * out to be run elsewhere, and the method stops; on false the body runs here. Commands that reach
 * the server go on to the matching Rpc, as CmdChangeState does with RpcChangeState. The recording
 * fields are NonSerialized and carry no sync bit.
 */
namespace Lastdrop.Networking.Tests;

public enum Stance : byte { Standing, Crouching, Prone }

/// <summary>The level above <see cref="Health"/>: its bits start at 0x40. Carries the remote calls under test.</summary>
public partial class Fighter : Health
{
    [SyncField(0x40, Hook = nameof(OnKeyChanged))] public string Key = "";
    [SyncField(0x80)] public byte MovementIndex;

    [NonSerialized] public List<string> keyHooks = new();
    [NonSerialized] public List<string> calls = new();
    [NonSerialized] public Vector3 lastPosition;
    [NonSerialized] public object?[]? lastArgs;
    [NonSerialized] public NetworkConnection? lastSender;

    public void OnKeyChanged(string key)
    {
        // Recorded before the setter below runs, so the list keeps the value as it arrived
        // ("shout") while the field ends as "SHOUT".
        keyHooks.Add(key);
        // A hook that changes its own field: the stored value is the hook's.
        if (key == "shout") NetworkKey = "SHOUT";
    }

    public uint FighterDirtyBits => SyncMaskOf(Sync);

    // ---- remote calls ----

    public void CmdChangeState(byte state)
    {
        if (SendCommand(nameof(CmdChangeState), state)) return;
        calls.Add($"Cmd {state}");
        lastSender = connectionToClient;
        RpcChangeState(state);
    }

    public void RpcChangeState(byte state)
    {
        if (SendRpc(nameof(RpcChangeState), state)) return;
        calls.Add($"Rpc {state}");
        // A plain field write marks no sync bit, so this value travels by the call alone.
        MovementIndex = state;
    }

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void CmdUpdateTransform(Vector3 position, float rotationY)
    {
        if (SendCommand(nameof(CmdUpdateTransform), position, rotationY)) return;
        RpcUpdateTransform(position, rotationY);
    }

    /// <summary>
    /// The command and its Rpc carry the same channel attribute, so both legs of a position update
    /// use the sequenced channel.
    /// </summary>
    [NetworkChannel(NetworkChannel.Sequenced)]
    public void RpcUpdateTransform(Vector3 position, float rotationY)
    {
        if (SendRpc(nameof(RpcUpdateTransform), position, rotationY)) return;
        lastPosition = position;
        calls.Add($"Pos {rotationY}");
    }

    public void TargetGetData(NetworkConnection target, string data)
    {
        if (SendTargetRpc(target, nameof(TargetGetData), data)) return;
        calls.Add($"Target {data}");
    }

    public void RpcEverything(int i, uint u, float f, bool b, byte by, short s, string str, Vector3 v, Quaternion q, byte[]? bytes, Stance e)
    {
        if (SendRpc(nameof(RpcEverything), i, u, f, b, by, s, str, v, q, bytes, e)) return;
        // Kept in parameter order, so a test can compare sent and received values by position.
        lastArgs = [i, u, f, b, by, s, str, v, q, bytes, e];
    }

    public void CmdPoint(GameObject? target, NetworkIdentity? other)
    {
        if (SendCommand(nameof(CmdPoint), target, other)) return;
        lastArgs = [target, other];
    }
}
