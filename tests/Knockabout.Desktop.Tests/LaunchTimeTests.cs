namespace Knockabout.Desktop.Tests;

/// <summary>
/// The start-up line counts from the launch: run.sh hands its own process over to the game after a build,
/// so its mark, not the process's start, says when the game was launched; a mark that cannot be right is ignored.
/// </summary>
public class LaunchTimeTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("soon", false)]
    [InlineData("1735689600%3N", false)] // a date that cannot print milliseconds
    [InlineData("-5", false)]
    [InlineData("99999999999999999", false)] // beyond any date
    [InlineData("before", false)]           // a mark left in the shell from an earlier launch
    [InlineData("after", true)]             // the build finished after the process started
    [InlineData("future", false)]
    public void The_launch_is_the_process_start_unless_run_sh_marked_a_later_moment(string? mark, bool used)
    {
        var processStart = DateTime.Now.AddSeconds(-20);
        long Ms(DateTime t) => new DateTimeOffset(t).ToUnixTimeMilliseconds();
        string? value = mark switch
        {
            "before" => Ms(processStart.AddSeconds(-30)).ToString(),
            "after" => Ms(processStart.AddSeconds(15)).ToString(),
            "future" => Ms(DateTime.Now.AddMinutes(5)).ToString(),
            _ => mark,
        };
        var launch = DesktopRunner.LaunchTime(processStart, value);
        if (used) Assert.Equal(15, (launch - processStart).TotalSeconds, 1);
        else Assert.Equal(processStart, launch);
    }
}
