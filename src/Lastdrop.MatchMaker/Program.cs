/*
 * Runs the service until it stops and turns expected failures into one stderr line and an exit
 * code: 2 for bad settings, 1 for Redis or input/output errors.
 */
using Lastdrop.MatchMaker;
using Microsoft.Extensions.Options;

try
{
    WebApplication app = MatchMakerApp.Build(args);
    await app.RunAsync();
    return 0;
}
catch (Exception ex) when (ex is FormatException or OptionsValidationException)
{
    Console.Error.WriteLine($"bad settings: {ex.Message}");
    return 2;
}
catch (StackExchange.Redis.RedisConnectionException ex)
{
    Console.Error.WriteLine($"cannot reach Redis: {ex.Message}");
    return 1;
}
catch (IOException ex)
{
    // Kestrel reports a taken port this way.
    Console.Error.WriteLine($"cannot listen: {ex.Message}");
    return 1;
}
