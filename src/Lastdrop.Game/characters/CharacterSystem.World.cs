namespace Lastdrop.Game;

// What the character does to the world around it: looking at and using things, and chat.
public partial class CharacterSystem
{
    /// <summary>Longest chat line relayed; a peer's longer text is cut.</summary>
    public const int ChatLineLimit = 200;

    /// <summary>Tells what is under the crosshair to show its label.</summary>
    public void Checking(Vector3 origin, Vector3 direction)
    {
        if (rayActive != null) rayActive.CheckingRay(origin, direction);
    }

    /// <summary>The local player uses what it looks at: the server's copy casts the use ray, the owner echoes it at once.</summary>
    public void Interactive(Vector3 origin, Vector3 direction)
    {
        if (!IsMine) return;
        CmdInteractive(origin, direction);
        if (rayActive != null) rayActive.ActiveLocalRay(origin, direction);
    }

    public void CmdInteractive(Vector3 origin, Vector3 direction)
    {
        if (Networked && SendCommand(nameof(CmdInteractive), origin, direction)) return;
        if (rayActive != null) rayActive.ActiveRay(origin, direction);
    }

    /// <summary>Acts on a networked world object directly (the inventory screens use it).</summary>
    public void Interactive(GameObject target)
    {
        if (target == null) return;
        NetworkIdentity? id = target.GetComponent<NetworkIdentity>();
        if (id != null) CmdDirectObjectInteractive(id);
    }

    public void CmdDirectObjectInteractive(NetworkIdentity? objectid)
    {
        if (Networked && SendCommand(nameof(CmdDirectObjectInteractive), objectid)) return;
        if (objectid != null) objectid.gameObject.SendMessage("Pickup", this);
    }

    /// <summary>Server: a player's character died; the match tells its owner the rank.</summary>
    protected void TellMatchOfDeath()
    {
        if (NetID == -1 || !(isServer || !Networked) || Varnix.NetworkGameplay is not { } match) return;
        match.PlayerKilled(connectionToClient, this);
    }

    // ---- chat ----

    /// <summary>Sends a chat line to every peer (the chat box calls it).</summary>
    public void CmdSendMessage(string text)
    {
        if (Networked && SendCommand(nameof(CmdSendMessage), text)) return;
        NetworkGameplayManager? match = Varnix.NetworkGameplay;
        // One client's flood would bury everyone's chat: the server paces each sender.
        if (Networked && match != null && match.chatLog != null && !match.chatLog.AllowLine(connectionToClient?.connectionId ?? -1, Time.time)) return;
        RpcGotMessage(CleanChat(text));
    }

    public void RpcGotMessage(string text)
    {
        if (Networked && SendRpc(nameof(RpcGotMessage), text) && !ServerAlone) return;
        NetworkGameplayManager? match = Varnix.NetworkGameplay;
        if (match == null || match.chatLog == null) return;
        match.chatLog.AddLog(text);
    }

    /// <summary>One line of at most <see cref="ChatLineLimit"/> characters: a peer's text can't break the log into lines or flood it.</summary>
    static string CleanChat(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new System.Text.StringBuilder(Math.Min(text.Length, ChatLineLimit));
        foreach (char c in text)
        {
            if (b.Length == ChatLineLimit) break;
            b.Append(char.IsControl(c) ? ' ' : c);
        }
        return b.ToString();
    }
}
