using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// The connection settings screen: address, port, match name, name filter and password, copied
/// into the network manager as each field's editing ends. A port that is not a number (or not a
/// port) keeps the old one, and the field shows it again.
/// </summary>
public sealed class ConnectionInfo : Behaviour
{
    public InputField? PortText;
    public InputField? PaasswordText;
    public InputField? ServerIPText;
    public InputField? ServerNameText;
    public InputField? ServerNameFillterText;
    /// <summary>How many players a hosted game takes (the host's screen only).</summary>
    public InputField? MaxPlayersText;
    /// <summary>Shows the level to be played.</summary>
    public Text? MapSelect;

    protected override void OnEnable() => Fill();

    /// <summary>Shows the manager's settings in the fields.</summary>
    public void Fill()
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net == null) return;
        MainMenuManager? menu = MainMenuManager.menu;
        if (MapSelect != null && menu != null) MapSelect.text = LevelTitle(menu.SceneStart);
        PortText?.SetTextWithoutNotify(net.networkPort.ToString(CultureInfo.InvariantCulture));
        ServerIPText?.SetTextWithoutNotify(net.networkAddress);
        ServerNameText?.SetTextWithoutNotify(net.matchName);
        ServerNameFillterText?.SetTextWithoutNotify(net.HostNameFillter);
        PaasswordText?.SetTextWithoutNotify(net.HostPassword);
        MaxPlayersText?.SetTextWithoutNotify(net.maxPlayers.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The shown name of a level scene, from the level presets.</summary>
    public static string LevelTitle(string scene)
    {
        LevelManager? levels = Varnix.levelManager;
        if (levels != null)
            foreach (LevelPreset p in levels.LevelPresets)
                if (p.SceneName == scene) return p.LevelName;
        return scene;
    }

    public void SetServerIP(InputField field)
    {
        if (field != null) SetServerIP(field.text);
    }

    public void SetServerNameFillter(InputField field)
    {
        if (field != null) SetServerNameFillter(field.text);
    }

    public void SetServerName(InputField field)
    {
        if (field != null) SetServerName(field.text);
    }

    public void SetPassword(InputField field)
    {
        if (field != null) SetPassword(field.text);
    }

    /// <summary>A port that is not a number (or not a port) keeps the old one, and the field shows it again.</summary>
    public void SetPort(InputField field)
    {
        if (field == null) return;
        if (!SetPort(field.text) && Net is { } net) field.SetTextWithoutNotify(net.networkPort.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A number out of range is brought into it, other text keeps the old number; the field shows what holds.</summary>
    public void SetMaxPlayers(InputField field)
    {
        if (field == null) return;
        SetMaxPlayers(field.text);
        if (Net is { } net) field.SetTextWithoutNotify(net.maxPlayers.ToString(CultureInfo.InvariantCulture));
    }

    public bool SetMaxPlayers(string text)
    {
        if (Net is not { } net) return false;
        string t = text.Trim();
        if (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            // More digits than an int holds still means "as many as allowed".
            if (t.Length == 0 || !t.All(char.IsAsciiDigit)) return false;
            n = int.MaxValue;
        }
        return net.SetMaxPlayers(n);
    }

    public void SetServerIP(string text)
    {
        if (Net is { } net) net.networkAddress = text.Trim();
    }

    public void SetServerNameFillter(string text)
    {
        if (Net is { } net) net.HostNameFillter = text;
    }

    public void SetServerName(string text)
    {
        if (Net is { } net) net.matchName = text;
    }

    /// <summary>The host password; never logged.</summary>
    public void SetPassword(string text)
    {
        if (Net is { } net) net.HostPassword = text;
    }

    /// <summary>Stores the port when the text is a port number; false (nothing changed) otherwise.</summary>
    public bool SetPort(string text)
    {
        if (Net is not { } net) return false;
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int port) || port is <= 0 or > 65535) return false;
        net.networkPort = port;
        return true;
    }

    static GameNetwork? Net => Varnix.gameNetwork;
}
