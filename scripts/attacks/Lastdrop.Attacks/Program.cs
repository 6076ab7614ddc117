/*
 * Runs the attacks picked by the first argument in turn against a host on this machine, then exits
 * 0 if all held, 1 if any broke, or 2 for a missing attack or another address.
 */
using System.Globalization;
using Lastdrop.Attacks;

// lastdrop-attacks ATTACK[,ATTACK…] --port N [--address 127.0.0.1] [--seconds S] [--host-log FILE]
string? Arg(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine($"Usage: lastdrop-attacks ATTACK[,ATTACK...]|all --port N [--seconds S] [--host-log FILE]\n  attacks: {string.Join(", ", Attacks.Names)}");
    return 2;
}
string address = Arg("--address") ?? "127.0.0.1";
if (address != "127.0.0.1")
{
    Console.Error.WriteLine("lastdrop-attacks: attacks run against 127.0.0.1 only.");
    return 2;
}
int port = int.Parse(Arg("--port") ?? "7890", CultureInfo.InvariantCulture);
double seconds = double.Parse(Arg("--seconds") ?? "10", CultureInfo.InvariantCulture);
var log = new HostLog(Arg("--host-log"));
string[] names = args[0] == "all" ? Attacks.Names : args[0].Split(',');
bool allHeld = true;
foreach (string name in names)
{
    // An unknown name throws only when its turn comes, after the attacks before it have run.
    AttackResult r = Attacks.Run(name, address, port, seconds, log);
    Console.WriteLine(r);
    // One break keeps this false, yet later attacks still run.
    allHeld &= r.Held;
}
return allHeld ? 0 : 1;
