/*
 * Exercises the integer store that keeps its values in a JSON file, using a real folder that
 * Dispose removes after each test. The usual path is to put some content or object at StorePath,
 * open a store over it, and check the values it holds, the names left in the folder and the errors
 * in the memory log. What went wrong decides the outcome: content that was read and found bad is
 * moved aside and saving goes on, while a path that cannot be opened stays put and Commit throws.
 * Values are checked through a second Open where it matters that they reached the disk, since the
 * first store would answer from memory.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Storage;
using Knockabout.TestSupport;

namespace Knockabout.Engine.Tests.Storage;

public sealed class JsonFileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder, sink and log
    /// belong to one case. The checks on the whole folder listing and on a single error depend on
    /// that.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    public JsonFileStoreTests() => _log = new Log(_sink);

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File(JsonFileStore.DefaultFileName);

    /// <summary>
    /// Loading happens in the constructor, so each call reads the disk afresh and shares no values
    /// with stores opened earlier. All of them report to the same log.
    /// </summary>
    private JsonFileStore Open() => new(StorePath, _log);

    /// <summary>
    /// Taken from the sink at each read, so it covers the errors of every store the test has opened
    /// so far, not just the latest.
    /// </summary>
    private string[] Errors => _sink.Texts(LogLevel.Error).ToArray();

    [Fact]
    public void Values_survive_a_reopen_and_the_file_is_sorted_indented_and_leaves_no_temp_file()
    {
        var s = Open();
        // Set out of order on purpose: the file must come out as Alpha, beta, zeta. The two int
        // limits check that no value is narrowed on the way.
        s.SetInt("zeta", 1);
        s.SetInt("Alpha", int.MinValue);
        s.SetInt("beta", int.MaxValue);
        s.SetInt("gone", 5);
        // Set and deleted before the first commit, so the key must never reach the file.
        s.DeleteKey("gone");
        Assert.True(s.IsDirty);
        s.Commit();
        Assert.False(s.IsDirty);

        // Compares the full listing, so a temp file left by the commit would fail here.
        Assert.Equal(new[] { JsonFileStore.DefaultFileName }, _dir.Names());
        var text = File.ReadAllText(StorePath);
        // Line endings are evened out first, so the same text is expected on systems that write
        // CRLF.
        Assert.Equal("{\n  \"Alpha\": -2147483648,\n  \"beta\": 2147483647,\n  \"zeta\": 1\n}\n", text.ReplaceLineEndings("\n"));

        var again = Open();
        Assert.Equal(int.MinValue, again.GetInt("Alpha"));
        Assert.Equal(int.MaxValue, again.GetInt("beta"));
        Assert.Equal(1, again.GetInt("zeta"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("gone", 7));
        // Filling the store from the file does not count as a change.
        Assert.False(again.IsDirty);
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void Commit_writes_only_changes()
    {
        var s = Open();
        // Nothing has been set, so the commit must not even create an empty file.
        s.Commit();
        Assert.False(File.Exists(StorePath));

        s.SetInt("a", 1);
        s.Commit();
        // Changes the file behind the store's back. The store does not know "marker", so any
        // rewrite from memory would drop it, and its survival proves that no write took place.
        File.WriteAllText(StorePath, "{\"a\": 1, \"marker\": 2}");
        s.SetInt("a", 1); // the same value is not a change
        Assert.False(s.IsDirty);
        s.Commit();
        Assert.Contains("marker", File.ReadAllText(StorePath));

        // Deleting everything is a change, so this commit does replace the file, and the marker
        // goes with it.
        s.DeleteAll();
        s.Commit();
        Assert.Equal("{}", File.ReadAllText(StorePath).Trim());
    }

    [Fact]
    public void Missing_file_and_missing_folder_are_an_empty_store_without_error()
    {
        // Two folder levels that do not exist: opening must tolerate that, and the commit must
        // create both.
        var nested = Path.Combine(_dir.Path, "not", "yet");
        var s = new JsonFileStore(Path.Combine(nested, JsonFileStore.DefaultFileName), _log);
        Assert.Empty(s.Keys);
        Assert.Empty(_sink.Lines);
        s.SetInt("x", 3);
        s.Commit();
        Assert.Equal(3, new JsonFileStore(Path.Combine(nested, JsonFileStore.DefaultFileName), _log).GetInt("x"));
    }

    [Fact]
    public void Odd_keys_round_trip_and_a_hand_edited_file_with_a_byte_order_mark_loads()
    {
        var s = Open();
        // Mixes a letter outside ASCII with a quote and a backslash, which JSON has to escape
        // inside a string.
        const string odd = "naïve \"quoted\" \\ key";
        s.SetInt(odd, 9);
        s.Commit();
        Assert.Equal(9, Open().GetInt(odd));
        Assert.Contains("naïve", File.ReadAllText(StorePath));

        // This encoding puts the bytes EF BB BF in front of the text, which WriteAllText without
        // an encoding does not.
        File.WriteAllText(StorePath, "{ \"coins\": 12 }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Equal(12, Open().GetInt("coins"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_leftover_temp_file_is_ignored_and_removed_and_the_main_file_wins()
    {
        File.WriteAllText(StorePath, "{\"coins\": 10}");
        // The store's own path plus ".tmp-" and a suffix is what an opening store takes for its
        // own leftover and deletes.
        var leftover = StorePath + ".tmp-0123456789abcdef";
        // Holds 99 where the main file holds 10, so reading the wrong one would show in the value.
        File.WriteAllText(leftover, "{\"coins\": 99"); // a write cut short by a crash

        var s = Open();
        Assert.Equal(10, s.GetInt("coins"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row is a label for the failure message and a content the loader must refuse as a whole.
    /// Several are near misses: 2147483648 is one above int.MaxValue, 2.0 is whole but written as a
    /// float, and a repeated key is refused instead of letting the last one win.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "truncated", "{\n  \"coins\": 10,\n  \"lev" },
        { "empty", "" },
        { "garbage", "\u0001\u0002not json at all" },
        { "not an object", "[1, 2, 3]" },
        { "string value", "{\"coins\": \"10\"}" },
        { "float value", "{\"coins\": 1.5}" },
        { "whole float", "{\"coins\": 2.0}" },
        { "bool value", "{\"coins\": true}" },
        { "null value", "{\"coins\": null}" },
        { "nested value", "{\"coins\": {\"a\": 1}}" },
        { "above int range", "{\"coins\": 2147483648}" },
        { "below int range", "{\"coins\": -2147483649}" },
        { "duplicate key", "{\"coins\": 1, \"coins\": 2}" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_reported_and_play_starts_empty(string why, string content)
    {
        File.WriteAllText(StorePath, content);

        var s = Open();

        Assert.Empty(s.Keys);
        Assert.NotNull(s.SetAsidePath);
        Assert.False(File.Exists(StorePath), why);
        // The pattern allows nothing after the digits, which holds because this is the first copy
        // set aside in an empty folder.
        Assert.Matches(@"^progress\.corrupt-\d{8}-\d{6}\.json$", Path.GetFileName(s.SetAsidePath));
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        // One error has to name both the original path and the copy, so the player can find the
        // old progress.
        var error = Assert.Single(Errors);
        Assert.Contains(StorePath, error);
        Assert.Contains(s.SetAsidePath!, error);

        // Playing on writes a fresh file; the damaged copy stays as it was.
        s.SetInt("coins", 1);
        s.Commit();
        Assert.Equal(1, Open().GetInt("coins"));
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
    }

    // Keys that are not text: the reader only finds out when it turns a key into a string. Written a
    // byte a character, so \xFF is the byte 0xFF, which UTF-8 never holds.
    [Theory]
    [InlineData("invalid UTF-8 key", "{\"moneyCount\": 4321, \"fa\xffls\": 12}")]
    [InlineData("lone surrogate key", "{\"moneyCount\": 4321, \"\\ud800\": 1}")]
    public void A_file_whose_keys_are_not_text_is_kept_aside_like_any_damaged_file(string why, string bytes)
    {
        // Latin-1 turns each character up to 0xFF into the one byte of the same value. UTF-8 would
        // write \xff as the valid pair C3 BF, and the case would be lost. The surrogate row is
        // plain ASCII here, since its escape is left for the JSON reader.
        var content = System.Text.Encoding.Latin1.GetBytes(bytes);
        File.WriteAllBytes(StorePath, content);

        var s = Open();

        // The first key, moneyCount, is sound, yet it is not kept: one bad key rejects the whole
        // file.
        Assert.Empty(s.Keys);
        Assert.True(s.CanSave, why);
        Assert.NotNull(s.SetAsidePath);
        Assert.False(File.Exists(StorePath), why);
        // Compared as bytes, because decoding to text would replace the bad byte and hide a
        // difference.
        Assert.Equal(content, File.ReadAllBytes(s.SetAsidePath!));
        Assert.Contains("not valid text", Assert.Single(Errors));
        s.SetInt("coins", 1);
        s.Commit();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("too large")]
    public async Task A_special_or_huge_file_in_place_of_the_store_is_kept_aside_and_play_starts_empty(string kind)
    {
        // On other systems the case returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        SpecialFiles.Make(kind, StorePath);

        // A blocked open would end in a TimeoutException.
        var s = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Empty(s.Keys);
        Assert.True(s.CanSave);
        Assert.NotNull(s.SetAsidePath);
        // File.Exists is false for a folder, so both checks are needed to show that the path is
        // free.
        Assert.False(File.Exists(StorePath) || Directory.Exists(StorePath));
        var error = Assert.Single(Errors);
        Assert.Contains(kind == "too large" ? "16 MB" : "not a file", error);
        s.SetInt("coins", 1);
        s.Commit();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    // Neither can be opened to be read (a socket refuses open, a loop never reaches a file), so neither
    // is known to be damaged: both stay where they are, and nothing is written over them.
    [Theory]
    [InlineData("socket")]
    [InlineData("symlink loop")]
    public void A_socket_or_a_symlink_loop_in_place_of_the_store_is_left_in_place_and_this_run_saves_nothing(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Created for both kinds but bound only for the first; binding is what makes the socket
        // file. The other kind is a link to itself, which never resolves to a file.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        if (kind == "socket") socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(StorePath));
        else File.CreateSymbolicLink(StorePath, StorePath);

        var s = Open();

        Assert.Empty(s.Keys);
        Assert.False(s.CanSave, kind);
        Assert.Null(s.SetAsidePath);
        Assert.Contains("left where it is", Assert.Single(Errors));
        // Setting a value still works in memory, and it is needed here: a store without changes
        // has nothing to commit and would not throw.
        s.SetInt("coins", 1);
        Assert.ThrowsAny<IOException>(s.Commit);
        // Still there, as it was: no damaged copy beside it, nothing written in its place.
        Assert.Equal([JsonFileStore.DefaultFileName], _dir.Names());
    }

    [Fact]
    public void A_read_only_store_reads_the_values_and_never_touches_the_folder()
    {
        File.WriteAllText(StorePath, "{\"coins\": 400}");
        // Another game's save in flight, which a cleanup would break.
        var inFlight = StorePath + ".tmp-0123456789abcdef0123456789abcdef";
        // An ordinary store deletes a file of this name when it opens, so its survival shows that
        // read-only skips the cleanup.
        File.WriteAllText(inFlight, "{");

        var s = new JsonFileStore(StorePath, _log, readOnly: true);
        Assert.Equal(400, s.GetInt("coins"));
        Assert.False(s.CanSave);
        s.SetInt("coins", 999);
        // Unlike a store that could not be opened, a read-only one does not throw here. It clears
        // the dirty flag, keeps 999 in memory and leaves the 400 on disk.
        s.Commit();
        Assert.False(s.IsDirty);
        Assert.Equal(999, s.GetInt("coins"));
        Assert.Equal("{\"coins\": 400}", File.ReadAllText(StorePath));
        Assert.True(File.Exists(inFlight));
        Assert.Empty(Errors);

        // A damaged file is the holder's to move aside, not this one's.
        File.WriteAllText(StorePath, "{\"coins\": ");
        var damaged = new JsonFileStore(StorePath, _log, readOnly: true);
        Assert.Empty(damaged.Keys);
        Assert.Null(damaged.SetAsidePath);
        Assert.Equal([JsonFileStore.DefaultFileName, Path.GetFileName(inFlight)], _dir.Names());
        Assert.Contains("left where it is", Assert.Single(Errors));
    }

    /// <summary>
    /// Both types are needed: UnauthorizedAccessException does not derive from IOException, so a
    /// handler for one would miss the other.
    /// </summary>
    public static TheoryData<string, Exception> OpenFailures => new()
    {
        { "permission", new UnauthorizedAccessException("Access to the path is denied") },
        { "disk", new IOException("Input/output error") },
    };

    [Theory]
    [MemberData(nameof(OpenFailures))]
    public void A_store_that_cannot_be_opened_is_left_in_place_and_this_run_saves_nothing(string why, Exception failure)
    {
        File.WriteAllText(StorePath, "{\"coins\": 400}");

        // The last argument takes the place of the real open and throws whatever the path, so the
        // file itself stays sound and readable.
        var s = new JsonFileStore(StorePath, _log, _ => throw failure);

        Assert.Empty(s.Keys);
        Assert.False(s.CanSave, why);
        Assert.Null(s.SetAsidePath);
        var error = Assert.Single(Errors);
        Assert.Contains("could not be opened", error);
        Assert.Contains(failure.Message, error);
        Assert.Contains("left where it is", error);
        // A commit that went through would replace the 400 with 0, the very loss this test guards
        // against.
        s.SetInt("coins", 0);
        Assert.ThrowsAny<IOException>(s.Commit);
        // The progress is still there for the next run that can read it.
        Assert.Equal("{\"coins\": 400}", File.ReadAllText(StorePath));
        Assert.DoesNotContain(_dir.Names(), n => n.Contains("corrupt"));
        Assert.Equal(400, Open().GetInt("coins"));
    }

    [Fact]
    public void A_store_without_read_permission_is_left_in_place_for_real()
    {
        // Root reads a file whatever its mode; the injected failure above covers that case.
        if (!OperatingSystem.IsLinux() || SpecialFiles.IsRoot) return;
        File.WriteAllText(StorePath, "{\"coins\": 400}");
        File.SetUnixFileMode(StorePath, UnixFileMode.None);

        var s = Open();

        Assert.False(s.CanSave);
        Assert.Contains("could not be opened", Assert.Single(Errors));
        // Giving the rights back lets a new store read the 400, which shows the refused open
        // changed nothing.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(400, Open().GetInt("coins"));
    }

    [Fact]
    public void Set_aside_names_never_clobber_an_earlier_damaged_copy()
    {
        var asides = new List<string>();
        // Each open moves the broken file away, so the next round writes a new one at the same
        // path. The rounds follow at once, so a time stamp alone could repeat; the names must
        // still differ.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(StorePath, $"broken {i}");
            asides.Add(Open().SetAsidePath!);
        }
        Assert.Equal(3, asides.Distinct().Count());
        // Read only after all three rounds, so a later copy that overwrote an earlier one would
        // show.
        for (int i = 0; i < 3; i++) Assert.Equal($"broken {i}", File.ReadAllText(asides[i]));
    }

    [Fact]
    public void A_failed_write_throws_keeps_values_and_dirty_and_leaves_the_old_file()
    {
        var s = Open();
        s.SetInt("coins", 1);
        s.Commit();
        // Left uncommitted while the other store fails, to show at the end that one store's
        // failure does not spoil another's save.
        s.SetInt("coins", 2);

        // A folder where the file should be makes the rename fail.
        var blocked = new JsonFileStore(_dir.File("blocked.json"), _log);
        // Made after the store was opened. At opening the path was merely absent, so the store may
        // save and only the write itself fails.
        Directory.CreateDirectory(_dir.File("blocked.json"));
        blocked.SetInt("coins", 5);
        Assert.ThrowsAny<IOException>(blocked.Commit);
        // Staying dirty is what lets a later commit try again with the same values.
        Assert.True(blocked.IsDirty);
        Assert.Equal(5, blocked.GetInt("coins"));
        Assert.DoesNotContain(_dir.Names(), n => n.Contains(".tmp-"));

        s.Commit();
        Assert.Equal(2, Open().GetInt("coins"));
    }

    [Fact]
    public void The_host_commits_at_frame_end_and_a_failing_disk_is_reported_once_with_values_kept()
    {
        var path = _dir.File("host.json");
        var store = new JsonFileStore(path, _log);
        var host = new GameHost(new HostOptions { Store = store, Log = _log });

        store.SetInt("coins", 3);
        // No Commit is called in this test; the host does it as the frame ends.
        host.RunFrame(1 / 60.0);
        Assert.Equal(3, new JsonFileStore(path, _log).GetInt("coins"));

        File.Delete(path);
        Directory.CreateDirectory(path); // the rename over it now fails
        store.SetInt("coins", 4);
        // The store stays dirty through all ten frames, but the log may hold just one message
        // about it.
        host.RunFrames(10);
        Assert.Single(Errors, e => e.StartsWith("Could not save progress"));
        Assert.Equal(4, store.GetInt("coins"));
        Assert.True(store.IsDirty);

        // With the folder gone the next frame saves the 4 without another SetInt, as the dirty
        // flag kept the change pending.
        Directory.Delete(path);
        host.RunFrame(1 / 60.0);
        Assert.False(store.IsDirty);
        Assert.Equal(4, new JsonFileStore(path, _log).GetInt("coins"));

        store.SetInt("coins", 5);
        // No frame runs after the last SetInt, so only the shutdown can have written the 5.
        host.Shutdown(); // the last change of a run is not lost
        Assert.Equal(5, new JsonFileStore(path, _log).GetInt("coins"));
    }

    [Fact]
    public void The_folder_flush_reaches_libc_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        // True means the native call was found and succeeded; a missing folder gives false and no
        // exception.
        Assert.True(JsonFileStore.FlushFolder(_dir.Path));
        Assert.False(JsonFileStore.FlushFolder(_dir.File("missing")));
    }

    [Fact]
    public void A_path_that_cannot_be_read_or_moved_is_reported_left_alone_and_never_written()
    {
        Directory.CreateDirectory(StorePath); // a folder where the file should be
        // A file inside the folder shows later that the folder was neither moved, emptied nor
        // replaced.
        File.WriteAllText(Path.Combine(StorePath, "keep.txt"), "x");

        var s = Open();

        Assert.Empty(s.Keys);
        Assert.Contains("is a directory, not a file", Assert.Single(Errors));
        s.SetInt("coins", 1);
        Assert.ThrowsAny<IOException>(s.Commit);
        Assert.True(s.IsDirty);
        Assert.True(File.Exists(Path.Combine(StorePath, "keep.txt")));
    }
}
