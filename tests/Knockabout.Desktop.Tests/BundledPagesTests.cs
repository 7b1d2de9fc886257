/*
 * Looks for the privacy page in the program's output folder, where the game expects it, then
 * checks its text, case included, for the promise to send nothing and the name of the save file.
 */
using Knockabout.Game.Levels;

namespace Knockabout.Desktop.Tests;

/// <summary>The pages the game opens from its own folder are shipped there.</summary>
public sealed class BundledPagesTests
{
    [Fact]
    public void The_privacy_policy_ships_beside_the_game_and_says_it_sends_nothing()
    {
        var path = Path.Combine(AppContext.BaseDirectory, BuildSettings.BundledPrivacyPolicy);
        Assert.True(File.Exists(path), $"{path} is not in the build output");
        var page = File.ReadAllText(path);
        Assert.Contains("sends nothing", page, StringComparison.Ordinal);
        Assert.Contains("progress.json", page, StringComparison.Ordinal);
    }
}
