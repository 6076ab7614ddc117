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
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null && field != null) net.networkAddress = field.text.Trim();
    }

    public void SetServerNameFillter(InputField field)
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null && field != null) net.HostNameFillter = field.text;
    }

    public void SetServerName(InputField field)
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null && field != null) net.matchName = field.text;
    }

    public void SetPassword(InputField field)
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net != null && field != null) net.HostPassword = field.text;
    }

    public void SetPort(InputField field)
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net == null || field == null) return;
        if (int.TryParse(field.text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
            net.networkPort = port;
        else
            field.SetTextWithoutNotify(net.networkPort.ToString(CultureInfo.InvariantCulture));
    }
}
