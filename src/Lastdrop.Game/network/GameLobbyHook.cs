namespace Lastdrop.Game;

/// <summary>The game's lobby hook: finds the row's <see cref="PlayerLobby"/> and carries nothing over yet.</summary>
public sealed class GameLobbyHook : LobbyHook
{
    public override void OnLobbyServerSceneLoadedForPlayer(NetworkManager manager, GameObject lobbyPlayer, GameObject gamePlayer)
    {
        _ = lobbyPlayer.GetComponent<PlayerLobby>();
    }
}
