using Knockabout.Engine.Storage;

namespace Knockabout.Engine.Tests.Storage;

/// <summary>
/// One game at a time on a data folder. The lock is the operating system's, on an open file, so it goes
/// with the process that holds it; the processes' side of it (a second game, a killed one) is tested
/// with the game itself in the desktop tests.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_holder_is_told_the_folder_is_taken_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.Acquire(_dir.Path))
        {
            Assert.Equal(DataFolderLock.Outcome.Held, first.State);
            using var second = DataFolderLock.Acquire(_dir.Path);
            Assert.True(second.State == DataFolderLock.Outcome.HeldByAnother, second.Problem);
        }
        using var again = DataFolderLock.Acquire(_dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Held, again.State);
        Assert.Equal([DataFolderLock.FileName], _dir.Names());
    }

    [Fact]
    public void A_folder_that_does_not_exist_yet_is_made_and_held()
    {
        var nested = Path.Combine(_dir.Path, "not", "yet");
        using var held = DataFolderLock.Acquire(nested);
        Assert.Equal(DataFolderLock.Outcome.Held, held.State);
        Assert.True(File.Exists(Path.Combine(nested, DataFolderLock.FileName)));
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_said_so_and_not_taken_for_another_game()
    {
        // A file where the folder should be: nothing can be made in it.
        var notAFolder = _dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        using var none = DataFolderLock.Acquire(notAFolder);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, none.State);
        Assert.NotNull(none.Problem);
    }
}
