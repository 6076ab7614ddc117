namespace Lastdrop.Networking.Tests;

/// <summary>A lobby row with a name of its own: its level's bits start again at 0x1.</summary>
public partial class TestLobbyPlayer : NetworkLobbyPlayer
{
    [SyncField(0x1)] public string playerName = "";
    [NonSerialized] public List<bool> readyChanges = new();

    public override void OnClientReady(bool readyState) => readyChanges.Add(readyState);
}
