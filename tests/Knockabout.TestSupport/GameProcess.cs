using System.Diagnostics;

namespace Knockabout.TestSupport;

/// <summary>
/// Runs the built game (copied beside the test assembly) in a process of its own, headless or on a
/// virtual display, and hands back its exit code and output.
/// </summary>
public static class GameProcess
{
    /// <summary>The game's entry assembly beside the tests.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Knockabout.dll");

    /// <summary>dotnet running the game with these options.</summary>
    public static ProcessStartInfo Direct(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The game with these options on a 1280×720 virtual display (xvfb-run), started in <paramref name="workDir"/>.</summary>
    public static ProcessStartInfo OnVirtualDisplay(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>What a finished run printed: standard output then standard error, and the error stream alone.</summary>
    public readonly record struct Result(int Code, string Output, string Errors)
    {
        public void Deconstruct(out int code, out string output) => (code, output) = (Code, Output);
    }

    /// <summary>
    /// Runs to the end, killing the process tree if it outlasts <paramref name="timeout"/>; the last
    /// <paramref name="keepChars"/> characters of the output (where a failure shows) go to <paramref name="log"/>.
    /// <paramref name="onLine"/>, when given, sees each line of standard output as the game writes it.
    /// </summary>
    public static Result Run(ProcessStartInfo psi, TimeSpan timeout, Action<string> log, int keepChars = 4000, Action<string>? onLine = null)
    {
        using var p = Process.Start(psi)!;
        var stdout = onLine is null ? p.StandardOutput.ReadToEndAsync() : Task.Run(() =>
        {
            var all = new System.Text.StringBuilder();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                all.AppendLine(line);
                onLine(line);
            }
            return all.ToString();
        });
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout.TotalMinutes:0} minutes");
        }
        var text = stdout.Result + stderr.Result;
        log(text.Length > keepChars ? text[^keepChars..] : text);
        return new Result(p.ExitCode, text, stderr.Result);
    }
}
