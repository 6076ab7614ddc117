namespace Lastdrop.Game;

/// <summary>The screens reached by their static names (<see cref="MainMenuManager.menu"/>, <see cref="Popup.Pop"/>), one set per world.</summary>
internal sealed class UiRegistry
{
    public MainMenuManager? menu;
    public Popup? pop;

    public static UiRegistry Of(World world) => world.Service<UiRegistry>();
}
