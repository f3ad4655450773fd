using BenchmarkDotNet.Running;
using Keel.Benchmarks.Patch;

// "patch" measures against external programs (curl, md5sum), which BenchmarkDotNet cannot run as a baseline.
if (args.Length > 0 && args[0] == "patch") PatchThroughput.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
