using Lastdrop;

namespace Lastdrop.Game.Tests.App;

public class FirstSceneTests
{
    // Scripts and servers must never wait on the splash nor meet an ad; a player's start does both.
    [Theory]
    [InlineData(new string[0], SplashScene.SceneName)]
    [InlineData(new[] { "--matchmaker", "http://127.0.0.1:47390/" }, SplashScene.SceneName)]
    [InlineData(new[] { "--single", "zombieland" }, GameRunner.BootstrapScene)]
    [InlineData(new[] { "--join", "127.0.0.1:47391" }, GameRunner.BootstrapScene)]
    [InlineData(new[] { "--headless" }, GameRunner.BootstrapScene)]
    [InlineData(new[] { "--panel", "Home" }, GameRunner.BootstrapScene)]
    public void A_players_start_shows_the_splash_and_anything_scripted_goes_straight_on(string[] args, string first)
    {
        GameOptions o = CommandLine.Parse(args, name => name is "zombieland" or "mainmenu", name => name is "zombieland").Options!;
        Assert.Equal(first, GameRunner.FirstScene(o));
    }
}
