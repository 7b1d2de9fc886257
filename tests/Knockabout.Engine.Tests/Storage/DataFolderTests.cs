/*
 * Checks the order in which DataFolder.Resolve picks a folder: the option, then an absolute XDG
 * value with "knockabout" added, then a path under home. The candidates lie inside a temporary
 * folder that is removed after each test, because Resolve also creates the folder it returns.
 */
using Knockabout.Engine.Storage;

namespace Knockabout.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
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
        // Null, empty and "relative/xdg" pass through unchanged, and only values starting with
        // "xdg" become absolute. The last row therefore hands Resolve a truly relative path, which
        // it must skip in favour of home.
        var xdgValue = xdg is null or "" || !xdg.StartsWith("xdg") ? xdg : Abs(xdg);

        var got = DataFolder.Resolve(option is null or "" ? option : Abs(option), xdgValue, Abs(home));

        Assert.Equal(Path.GetFullPath(Abs(expected)), got);
        Assert.True(Directory.Exists(got));
    }

    [Fact]
    public void No_home_and_no_option_is_a_clear_error()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, null, ""));
        Assert.Contains("HOME", ex.Message);
    }
}
