using Lastdrop.MatchMaker;

WebApplication app;
try
{
    app = MatchMakerApp.Build(args);
}
catch (FormatException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

try
{
    await app.RunAsync();
    return 0;
}
catch (IOException ex)
{
    // Kestrel reports a taken port this way.
    Console.Error.WriteLine($"cannot listen: {ex.Message}");
    return 1;
}
