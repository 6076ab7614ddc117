namespace Lastdrop.Game;

/// <summary>A place to carry lobby choices over to a player's game object; nothing in the game calls it.</summary>
public class LobbyHook : Behaviour
{
    public virtual void OnLobbyServerSceneLoadedForPlayer(NetworkManager manager, GameObject lobbyPlayer, GameObject gamePlayer) { }
}
