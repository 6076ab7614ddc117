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
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
