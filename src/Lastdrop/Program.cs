using Lastdrop;
using Lastdrop.Game;

GameContent.Register();
CommandLine.Outcome parsed = CommandLine.Parse(args, name => SceneCatalog.Find(name) is not null,
    name => SceneCatalog.Find(name) is not null && name is not (MainMenuScene.SceneName or BootstrapScene.SceneName or SplashScene.SceneName));
if (parsed.Options is null)
{
    if (parsed.ExitCode == 0) Console.Out.Write(parsed.Message);
    else Console.Error.Write(parsed.Message);
    return parsed.ExitCode;
}

try
{
    using var runner = new GameRunner(parsed.Options);
    Console.CancelKeyPress += (_, e) =>
    {
        // Quit through the loop so the last frame's preferences are committed.
        e.Cancel = true;
        runner.World.RequestQuit();
    };
    runner.LoadFirstScene();
    return parsed.Options.Headless ? runner.RunHeadless() : runner.RunWindow();
}
catch (UnwritableFileException e)
{
    // A --log or --status that can't take a single line is a bad option, like any other.
    Console.Error.WriteLine($"lastdrop: {e.Message}");
    return 2;
}
