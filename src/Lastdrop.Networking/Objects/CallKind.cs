namespace Lastdrop.Networking;

/// <summary>The three kinds of remote call, told apart by the method's name.</summary>
public enum CallKind
{
    /// <summary>"Cmd…": owner client to server.</summary>
    Command,
    /// <summary>"Rpc…": server to every ready client.</summary>
    ClientRpc,
    /// <summary>"Target…": server to one client; the first parameter is that client's connection.</summary>
    TargetRpc,
}
