using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Streetguard.Engine.Tests.Storage;

/// <summary>Finds and drives the store probe tool.</summary>
internal static class StoreProbe
{
    private const string Assembly = "Streetguard.StoreProbe.dll";
    /// <summary>
    /// Set only once the file has been seen to exist, so a failed attempt leaves it null and the
    /// next call tries again.
    /// </summary>
    private static string? located;

    /// <summary>
    /// The probe beside the test assembly when the test project references it; otherwise the
    /// probe project is built (incrementally) from the repository and its output used.
    /// </summary>
    public static string Locate()
    {
        if (located is not null)
            return located;
        string beside = Path.Combine(AppContext.BaseDirectory, Assembly);
        if (File.Exists(beside))
            return located = beside;

        string root = RepositoryRoot();
        string project = Path.Combine(root, "tools", "Streetguard.StoreProbe", "Streetguard.StoreProbe.csproj");
        // Building in the configuration of this test assembly keeps the output path put together
        // below in step with the build.
        string configuration = typeof(StoreProbe).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // Relies on the tests running from an output folder named after the target framework, as
        // in bin/Debug/framework/.
        string framework = new DirectoryInfo(AppContext.BaseDirectory).Name;
        var build = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "build", project, "-c", configuration, "--nologo", "-v", "quiet" })
            build.ArgumentList.Add(argument);
        using Process process = Process.Start(build)!;
        // Standard output is drained in the background while standard error is read to its end;
        // reading one after the other could deadlock once the child fills the pipe nobody reads.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"building the store probe failed: {output.Result}{errors}");

        string built = Path.Combine(root, "tools", "Streetguard.StoreProbe", "bin", configuration, framework, Assembly);
        if (!File.Exists(built))
            throw new FileNotFoundException("the store probe was built but not found", built);
        return located = built;
    }

    /// <summary>
    /// Runs <c>write-loop</c> on <paramref name="file"/>, kills it with SIGKILL
    /// <paramref name="killAfterMs"/> after its first printed value, and returns the last value it
    /// printed and anything it wrote to stderr. <paramref name="whileRunning"/>, when given, runs
    /// once the writer has committed its first value, before the wait and the kill.
    /// </summary>
    public static (int Committed, string Errors) WriteAndKill(string probe, string file, int killAfterMs, Action? whileRunning = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { "exec", probe, "write-loop", file, "30" })
            start.ArgumentList.Add(argument);

        int last = -1;
        var gate = new object();
        var errors = new System.Text.StringBuilder();
        using var firstValue = new ManualResetEventSlim();
        using Process child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                lock (gate)
                    last = Math.Max(last, value);
                firstValue.Set();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (gate)
                    errors.AppendLine(e.Data);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        bool started = firstValue.Wait(TimeSpan.FromSeconds(30));
        if (started)
        {
            try
            {
                whileRunning?.Invoke();
            }
            catch
            {
                child.Kill();
                child.WaitForExit();
                throw;
            }

            Thread.Sleep(killAfterMs);
        }
        if (child.HasExited)
        {
            child.WaitForExit();
            lock (gate)
                return (last, $"exited by itself with code {child.ExitCode}: {errors}");
        }

        child.Kill(); // SIGKILL on Unix
        child.WaitForExit(); // waits for the output pipes to drain too
        lock (gate)
            return (last, started ? errors.ToString() : "printed no value within 30 s: " + errors);
    }

    /// <summary>Runs the probe with <paramref name="arguments"/>, optionally through <paramref name="wrapper"/> (a command and its arguments that end by running the probe), and returns its exit code and output.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string probe, IReadOnlyList<string> arguments, IReadOnlyList<string>? wrapper = null)
    {
        var command = new List<string>(wrapper ?? []) { DotnetHost(), "exec", probe };
        command.AddRange(arguments);
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in command.Skip(1))
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, output.Result, "timed out after 3 minutes: " + errors.Result);
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string DotnetHost()
    {
        // An existing file named by the variable wins, then the current process if it is dotnet
        // itself, and last the bare name, left to the system's search path.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return current;
        return "dotnet";
    }

    private static string RepositoryRoot()
    {
        // Climbs from the output folder; Parent is null at the drive root, which ends the loop and
        // leads to the throw.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Streetguard.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("no Streetguard.slnx above " + AppContext.BaseDirectory);
    }
}
