namespace Lastdrop.Game;

// The item-table handshake: a joining peer sends a stamp of its item database with its
// connection request, and the host refuses one whose table differs, since an item id would
// then mean two different things. Both sides are told what differs.
public sealed partial class GameNetwork
{
    /// <summary>Joins carrying the item stamp (and no ticket).</summary>
    public override NetworkClient? StartClient() => StartClient(WithItemStamp(""));

    /// <summary>The connection token: the join ticket (if any), a line break, and this peer's item stamp, within the token's length.</summary>
    static string WithItemStamp(string ticket)
    {
        string head = ticket.Length > 0 ? ticket + "\n" : "";
        return head + ItemTableStamp.Of(Varnix.itemManager).ToString(ITransport.MaxTokenLength - head.Length);
    }

    /// <summary>Splits a token into its ticket and its item stamp text ("" when there is none).</summary>
    static (string ticket, string items) SplitToken(string token)
    {
        int cut = token.LastIndexOf('\n');
        if (cut >= 0) return (token[..cut], token[(cut + 1)..]);
        return token.StartsWith(ItemTableStamp.Prefix, StringComparison.Ordinal) ? ("", token) : (token, "");
    }

    /// <summary>
    /// Server: a peer whose item table differs from ours is refused, with the reason on both
    /// sides; then a private online match admits only a peer with a valid, unused ticket.
    /// </summary>
    public override bool OnServerApproveConnection(string address, string token, out string refusal)
    {
        (string ticket, string items) = SplitToken(token);
        ItemManager? database = Varnix.itemManager;
        ItemTableStamp ours = ItemTableStamp.Of(database);
        if (!ItemTableStamp.TryParse(items, out ItemTableStamp theirs))
        {
            refusal = "The host could not compare its items with yours: your game did not say what its items are. Play the same version of the game as the host.";
            HostNotice($"Refused a connection from {address}: it did not say what its items are (another version of the game?).");
            return false;
        }
        if (!ours.Matches(theirs))
        {
            int? first = ours.FirstDifference(theirs);
            string suffix = database != null ? database.Suffix : "QK";
            string where = first is int i ? $"; the first that differs is {suffix}{i}" : "";
            string ourName = first is int k && database != null && database.GetItem(k) is { } item ? $" ({item.ItemName} here)" : "";
            refusal = $"The host's items differ from yours: the host has {ours.Count} kinds of item, you have {theirs.Count}{where}. Play the same version of the game as the host.";
            HostNotice($"Refused a connection from {address}: its item table differs: the host has {ours.Count} kinds of item, it has {theirs.Count}{where}{ourName}.");
            return false;
        }
        refusal = "";
        if (tickets is null) return true;
        JoinTicketCheck verdict = tickets.Validate(ticket);
        if (verdict == JoinTicketCheck.Valid) return true;
        // Forged tickets come in floods: a line a second, with how many.
        server?.Refuse(address, $"join ticket {verdict}");
        return false;
    }

    /// <summary>Logs what the host refused and shows it in the lobby's pop-up; a running match or a headless host only logs it.</summary>
    void HostNotice(string text)
    {
        Debug.LogWarning(text);
        Popup? pop = Popup.Pop;
        if (pop != null && MainMenuManager.menu != null && IsOnLobby("") && !world.Scenes.isLoadPending) pop.Asking(text, null, () => { });
    }
}
