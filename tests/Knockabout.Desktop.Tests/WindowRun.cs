using System.Diagnostics;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>Runs the built game in a process of its own on a virtual display, and hands back its exit code and output.</summary>
internal static class WindowRun
{
    public static (int Code, string Output) Run(ITestOutputHelper output, string workDir, TimeSpan timeout, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Knockabout.dll");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout.TotalMinutes:0} minutes");
        }
        var text = stdout.Result + stderr.Result;
        // The end of the log is where a failure shows; keep the test output readable.
        output.WriteLine(text.Length > 6000 ? text[^6000..] : text);
        return (p.ExitCode, text);
    }
}
