/*
 * Checks where the game's data folder is resolved to, from an explicit option, the system's rule
 * and the environment values passed in as arguments. Paths are built under a temporary folder, so
 * the folders Resolve creates stay inside it, and the real environment is not changed.
 */
using Knockabout.Engine.Storage;

namespace Knockabout.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a folder another
    /// one created; Dispose follows each.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("opt", "xdg", "home", "opt")]
    [InlineData(null, "xdg", "home", "xdg/knockabout")]
    [InlineData("", "xdg", "home", "xdg/knockabout")]
    [InlineData(null, null, "home", "home/.local/share/knockabout")]
    [InlineData(null, "", "home", "home/.local/share/knockabout")]
    [InlineData(null, "relative/xdg", "home", "home/.local/share/knockabout")]
    public void Resolves_option_then_xdg_then_home_and_creates_the_folder(string? option, string? xdg, string home, string expected)
    {
        string Abs(string p) => Path.Combine(_dir.Path, p);
        // Null, empty and "relative/xdg" go through unchanged, because making them absolute would
        // hide the very case under test; only "xdg" is placed under the temporary folder.
        var xdgValue = xdg is null or "" || !xdg.StartsWith("xdg") ? xdg : Abs(xdg);

        var got = DataFolder.Resolve(option is null or "" ? option : Abs(option), xdgValue, Abs(home));

        // GetFullPath brings the forward slashes of the rows to the form of the system running the
        // test.
        Assert.Equal(Path.GetFullPath(Abs(expected)), got);
        Assert.True(Directory.Exists(got));
    }

    // Each system's own folder; XDG_DATA_HOME means nothing on Windows or macOS, and the option wins everywhere.
    [Theory]
    [InlineData(DataFolderSystem.Windows, null, "xdg", "appdata/Knockabout")]
    [InlineData(DataFolderSystem.Windows, "opt", "xdg", "opt")]
    [InlineData(DataFolderSystem.MacOS, null, "xdg", "home/Library/Application Support/Knockabout")]
    [InlineData(DataFolderSystem.MacOS, "opt", null, "opt")]
    [InlineData(DataFolderSystem.Xdg, null, "xdg", "xdg/knockabout")]
    [InlineData(DataFolderSystem.Xdg, null, null, "home/.local/share/knockabout")]
    public void Each_system_keeps_progress_in_its_own_data_folder(DataFolderSystem system, string? option, string? xdg, string expected)
    {
        string Abs(string p) => Path.Combine(_dir.Path, p);

        // Home and appdata are passed in each row, so the result shows which of them the system's
        // rule picks.
        var got = DataFolder.Resolve(option is null ? null : Abs(option), system, xdg is null ? null : Abs(xdg), Abs("home"), Abs("appdata"));

        Assert.Equal(Path.GetFullPath(Abs(expected)), got);
        Assert.True(Directory.Exists(got));
    }

    /// <summary>
    /// Home is empty in these rows and appData null or relative; a relative path is refused just
    /// like a missing one. The message must name the variable to set.
    /// </summary>
    [Theory]
    [InlineData(DataFolderSystem.Windows, "APPDATA")]
    [InlineData(DataFolderSystem.Windows, "APPDATA", "relative")]
    [InlineData(DataFolderSystem.MacOS, "HOME")]
    public void A_system_folder_that_cannot_be_found_is_a_clear_error(DataFolderSystem system, string named, string? appData = null)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, system, null, "", appData));
        Assert.Contains(named, ex.Message);
    }

    [Fact]
    public void This_process_uses_the_rule_of_the_system_it_runs_on()
    {
        // Anything that is neither Windows nor macOS, Linux for instance, follows the XDG rule.
        var expected = OperatingSystem.IsWindows() ? DataFolderSystem.Windows : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS : DataFolderSystem.Xdg;
        Assert.Equal(expected, DataFolder.CurrentSystem);
    }

    [Fact]
    public void No_home_and_no_option_is_a_clear_error()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, null, ""));
        Assert.Contains("HOME", ex.Message);
    }
}
