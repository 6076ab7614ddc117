using BenchmarkDotNet.Running;

// `dotnet run -c Release --project bench/Lastdrop.Bench -- --filter '*'` runs every suite;
// each suite pairs the engine's path with the plain baseline so the ratio is read off one run.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
