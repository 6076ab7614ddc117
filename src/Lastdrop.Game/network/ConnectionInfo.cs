using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// The connection settings screen: fills its fields from the network manager when shown and
/// copies each edited field back. The setters take the field's text when its editing ends.
/// </summary>
public sealed class ConnectionInfo : Behaviour
{
    public string PortText = "";
    /// <summary>Holds the host password while the screen is shown; never logged.</summary>
    public string PaasswordText = "";
    public string ServerIPText = "";
    public string ServerNameText = "";
    public string ServerNameFillterText = "";
    /// <summary>The level hosting starts, as the label shows it.</summary>
    public string MapSelect = "";

    static GameNetwork? Net => Varnix.gameNetwork;

    protected override void OnEnable()
    {
        GameNetwork? net = Net;
        if (net == null) return;
        MainMenuManager? menu = MainMenuManager.menu;
        if (menu != null) MapSelect = menu.SceneStart;
        PortText = net.networkPort.ToString(CultureInfo.InvariantCulture);
        ServerIPText = net.networkAddress;
        ServerNameText = net.matchName;
        ServerNameFillterText = net.HostNameFillter;
        PaasswordText = net.HostPassword;
    }

    public void SetServerIP(string text)
    {
        if (Net is { } net) net.networkAddress = text;
    }

    public void SetServerNameFillter(string text)
    {
        if (Net is { } net) net.HostNameFillter = text;
    }

    public void SetServerName(string text)
    {
        if (Net is { } net) net.matchName = text;
    }

    public void SetPassword(string text)
    {
        if (Net is { } net) net.HostPassword = text;
    }

    /// <summary>Stores the port only when the text is a whole number; anything else leaves it as it was.</summary>
    public void SetPort(string text)
    {
        if (Net is { } net && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int port)) net.networkPort = port;
    }
}
