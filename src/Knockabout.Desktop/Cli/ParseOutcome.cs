namespace Knockabout.Desktop.Cli;

/// <summary>
/// The result of reading the command line: options to run with, or a message and the exit code to
/// leave with (0 after help or version, 2 for a bad command line).
/// </summary>
public sealed record ParseOutcome(GameOptions? Options, string? Message, int ExitCode)
{
    public bool ShouldRun => Options is not null;

    public static ParseOutcome Run(GameOptions options) => new(options, null, 0);

    public static ParseOutcome Fail(string message) => new(null, message, 2);
}
