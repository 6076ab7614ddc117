using BenchmarkDotNet.Running;
using Lastdrop.Bench;

// `dotnet run -c Release --project bench/Lastdrop.Bench -- --filter '*'` runs every suite;
// each suite pairs the engine's path with the plain baseline so the ratio is read off one run.
// `-- network-figures` prints the two multiplayer figures without the benchmark runner.
if (args.Length > 0 && args[0] == "network-figures")
{
    var (message, report, bare) = PositionReportSize.Measure();
    Console.WriteLine($"position report: {message} bytes handed to the transport ({message - 16} over the 16-byte payload)");
    Console.WriteLine($"on the wire: {report:0.0} bytes per datagram against {bare:0.0} for the bare 16 bytes (+{report - bare:0.0})");
    var (share, perClient) = NetworkHostBench.HostShare();
    Console.WriteLine($"host, {NetworkHostBench.Clients} clients, {NetworkHostBench.Objects} objects x 5 reports/s: {share * 100:0.0}% of one core; each client got {perClient:0} reports/s");
    return;
}
// `-- character-figures [frames]` prints the host's cost per character against the motor alone.
if (args.Length > 0 && args[0] == "character-figures")
{
    int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : CharacterStepBench.Frames;
    // A short run first, so compiling the code is not counted.
    CharacterStepBench.Measure(frames: 200);
    CharacterStepBench.Measure("CharacterScout", 200);
    var (host, motors, mix) = CharacterStepBench.Measure(frames: frames);
    Console.WriteLine($"{CharacterStepBench.Characters} bodies ({CharacterStepBench.Driven} driven on the host, {CharacterStepBench.Characters - CharacterStepBench.Driven} followed), {frames} frames:");
    Console.WriteLine($"  host with its characters: {host:0.00} us per character per frame");
    Console.WriteLine($"  motor step alone, all driven: {motors:0.00} us (host x{host / motors:0.00})");
    Console.WriteLine($"  motor step alone, the host's mix: {mix:0.00} us (host x{host / mix:0.00})");
    var (dressed, _, _) = CharacterStepBench.Measure("CharacterScout", frames);
    Console.WriteLine($"  the game's player body (look, animator, needs): {dressed:0.00} us per character per frame (x{dressed / mix:0.00} the mix)");
    return;
}
// `-- town-figures [frames]` prints the same host on the play level's town against a flat floor,
// with what the host allocates per frame once every body is walking.
if (args.Length > 0 && args[0] == "town-figures")
{
    int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
    // A first run as long as the measured ones: compiling the code, and the process's first landing,
    // fall and footstep of each kind of body (whose receivers are looked up and compiled once), are not counted.
    CharacterStepBench.Town("CharacterScout", frames);
    foreach (string template in new[] { "BenchBody", "CharacterScout" })
    {
        var (town, flat) = CharacterStepBench.Town(template, frames);
        Console.WriteLine($"{CharacterStepBench.Characters} x {template} ({CharacterStepBench.Driven} driven on the host), {frames} frames:");
        Console.WriteLine($"  town of the play level: {town.perCharacter:0.00} us per character per frame, {town.bytesPerFrame:0} bytes per host frame");
        Console.WriteLine($"  flat floor:             {flat.perCharacter:0.00} us per character per frame, {flat.bytesPerFrame:0} bytes per host frame");
        Console.WriteLine($"  town / flat: x{town.perCharacter / flat.perCharacter:0.00}");
    }
    return;
}
// `-- car-figures [frames]` prints the host's cost of 20 cars driving on the play level against 4 ray casts per car.
if (args.Length > 0 && args[0] == "car-figures")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 3000;
    CarBench.Measure(200);
    var f = CarBench.Measure(frames);
    Console.WriteLine($"{CarBench.Cars} cars driving on zombieland, {frames} frames (each car went {f.metresPerCar:0} m):");
    Console.WriteLine($"  host frame, the level alone: {f.levelUs:0.0} us; with the cars: {f.withCarsUs:0.0} us");
    Console.WriteLine($"  physics and vehicle step: {f.perCarUs:0.00} us per car per frame");
    Console.WriteLine($"  4 raw ray casts per car: {f.raysPerCarUs:0.00} us per car per frame (car x{f.perCarUs / f.raysPerCarUs:0.0})");
    return;
}
// `-- save-figures [saves]` prints an autosave of a full character through the save store against one raw SQLite transaction.
if (args.Length > 0 && args[0] == "save-figures")
{
    SaveBench.Print(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
    return;
}
// `-- query-figures` prints short rays against map size and what the level's ground costs to hold.
if (args.Length > 0 && args[0] == "query-figures")
{
    QueryFigures.Print();
    return;
}
// `-- nav-figures [file]` prints the navigation grid's build rate and path cost on the play level
// (and writes every path's corners to the file, to compare two versions of the search).
if (args.Length > 0 && args[0] == "nav-figures")
{
    NavBench.Print(args.Length > 1 ? args[1] : null);
    return;
}
// `-- bot-figures [frames] [rounds]` prints the host's frame with fighters fighting against the same bodies standing.
if (args.Length > 0 && args[0] == "bot-figures")
{
    int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : BotBench.Frames;
    BotBench.Print(frames, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
    return;
}
// `-- heartbeat-figures [per second] [seconds]` drives heartbeats (1000 a second, 10 s) through two
// match-making service processes on one redis-server and prints the latencies.
if (args.Length > 0 && args[0] == "heartbeat-figures")
{
    HeartbeatLoad.Print(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10);
    return;
}
// `-- sky-figures [frames] [rounds]` prints what the day-night cycle and the HUD map add to a frame.
if (args.Length > 0 && args[0] == "sky-figures")
{
    int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
    SkyBench.Print(frames, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(MatchListBench).Assembly).Run(args);
