using System.Diagnostics;

namespace Keel.Client.Tests;

/// <summary>Runs the built client as its own process, the way a user starts it.</summary>
internal static class ClientProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="folder">A copy of the client's folder to run instead of the built one.</param>
    public static Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? folder = null)
    {
        using var process = Start(args, environment, folder);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            var log = error.Result;
            throw new TimeoutException("The client did not exit within two minutes. The end of its log:\n" + log[Math.Max(0, log.Length - 4000)..]);
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the client with its output redirected; the caller reads it and ends the process.</summary>
    public static Process Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? folder = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder ?? AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(folder is null ? typeof(ClientOptions).Assembly.Location : Path.Combine(folder, Path.GetFileName(typeof(ClientOptions).Assembly.Location)));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        return Process.Start(start) ?? throw new InvalidOperationException("The client did not start.");
    }
}
