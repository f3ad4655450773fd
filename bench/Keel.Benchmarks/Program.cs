using System.Globalization;
using BenchmarkDotNet.Running;
using Keel.Benchmarks.Net;
using Keel.Benchmarks.Patch;

// "patch" measures against external programs (curl, md5sum), which BenchmarkDotNet cannot run as a baseline;
// "echo" measures a steady message flow over seconds.
if (args.Length > 0 && args[0] == "patch") PatchThroughput.Run();
else if (args.Length > 0 && args[0] == "echo")
{
    EchoThroughput.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : EchoPeer.DefaultWindow);
}
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
