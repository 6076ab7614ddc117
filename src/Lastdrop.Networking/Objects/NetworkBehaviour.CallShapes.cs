namespace Lastdrop.Networking;

// Generated shapes of the call-site guards, 0 to 12 arguments; the logic is in NetworkBehaviour.Calls.cs.
public abstract partial class NetworkBehaviour
{
    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand(string method)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 0);
        if (c.writer is null) return c.result;
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1>(string method, T1 a1)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 1);
        if (c.writer is null) return c.result;
        c.Add(a1);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2>(string method, T1 a1, T2 a2)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 2);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3>(string method, T1 a1, T2 a2, T3 a3)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 3);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4>(string method, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 4);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 5);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 6);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 7);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 8);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 9);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 10);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10, T11 a11)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 11);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        c.Add(a11);
        return EndCall(ref c);
    }

    /// <summary>Sends a command to the server, or returns false where its body should run here (on the server).</summary>
    protected bool SendCommand<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10, T11 a11, T12 a12)
    {
        OutgoingCall c = BeginCall(CallKind.Command, method, null, 12);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        c.Add(a11);
        c.Add(a12);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc(string method)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 0);
        if (c.writer is null) return c.result;
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1>(string method, T1 a1)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 1);
        if (c.writer is null) return c.result;
        c.Add(a1);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2>(string method, T1 a1, T2 a2)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 2);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3>(string method, T1 a1, T2 a2, T3 a3)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 3);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4>(string method, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 4);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 5);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 6);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 7);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 8);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 9);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 10);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10, T11 a11)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 11);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        c.Add(a11);
        return EndCall(ref c);
    }

    /// <summary>Sends a client RPC to every ready client; false where its body should run here (the host's client, or the receiving end).</summary>
    protected bool SendRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10, T11 a11, T12 a12)
    {
        OutgoingCall c = BeginCall(CallKind.ClientRpc, method, null, 12);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        c.Add(a11);
        c.Add(a12);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc(NetworkConnection? target, string method)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 0);
        if (c.writer is null) return c.result;
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1>(NetworkConnection? target, string method, T1 a1)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 1);
        if (c.writer is null) return c.result;
        c.Add(a1);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2>(NetworkConnection? target, string method, T1 a1, T2 a2)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 2);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 3);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 4);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 5);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5, T6>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 6);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5, T6, T7>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 7);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5, T6, T7, T8>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 8);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 9);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 10);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10, T11 a11)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 11);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        c.Add(a11);
        return EndCall(ref c);
    }

    /// <summary>Sends a target RPC to one client; false where its body should run here (the host's own connection, or the receiving end).</summary>
    protected bool SendTargetRpc<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(NetworkConnection? target, string method, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, T9 a9, T10 a10, T11 a11, T12 a12)
    {
        OutgoingCall c = BeginCall(CallKind.TargetRpc, method, target, 12);
        if (c.writer is null) return c.result;
        c.Add(a1);
        c.Add(a2);
        c.Add(a3);
        c.Add(a4);
        c.Add(a5);
        c.Add(a6);
        c.Add(a7);
        c.Add(a8);
        c.Add(a9);
        c.Add(a10);
        c.Add(a11);
        c.Add(a12);
        return EndCall(ref c);
    }
}
