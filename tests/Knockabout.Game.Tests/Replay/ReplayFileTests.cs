/*
 * Checks that a recorded play survives being written as JSON and read back, and that a file which
 * breaks a rule of the format is refused with a message naming the reason. Most tests start from
 * Sample, a small valid play. The refusal and edge tests turn it into a JSON tree, change it in
 * place and hand the text to ReplayFile.Parse, so what they spoil is known and the rest stays
 * valid. The others go through the disk in fresh temporary folders and cover naming, overwriting,
 * failed writes and the clearing of leftovers.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Knockabout.Engine.Input;
using Knockabout.Engine.Replay;
using Knockabout.Engine.Services;
using Knockabout.Engine.Time;
using Knockabout.Game.Core;
using Knockabout.Game.Replay;

namespace Knockabout.Game.Tests.Replay;

/// <summary>Saved plays: what is written reads back the same, and every kind of bad file is refused with its reason.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Builds a new play on each call, with the same content every time, so a loaded file can be
    /// compared with a second Sample(). Many damage cases lean on its numbers: 120 frames, two
    /// logged hits, and keys that are not held at the start.
    /// </summary>
    private static PlayRecording Sample()
    {
        var input = new InputState { ScreenSize = new Vector2(1280, 720) };
        var r = new PlayRecording
        {
            scene = 1,
            level = "City",
            recordedAt = new DateTime(2026, 12, 24, 12, 0, 0),
            random = new RandomState(1, 2, 3, 4),
            particleRandom = new RandomState(5, 6, 7, 8),
            weapon = 1,
            developerPanel = true,
            time = new TimeSnapshot(10.5, 11, 10.4, 0.004, 1),
            state = new GameStateSnapshot(false, 1, 250, 0, 2, 5, 1, 1, true, 1, 0.5f),
        };
        r.store["moneyCount"] = 250;
        // Begin comes before the first frame, as it takes down the state the play starts from;
        // later presses belong to the frames.
        r.frames.Begin(input);
        for (int f = 0; f < 120; f++)
        {
            input.BeginFrame();
            // The tap lasts one frame, pressed at 30 and let go at 31, while Alpha2 goes down at
            // 60 and stays down to the end. The recording so holds a pointer move, presses, a
            // release and a key still held.
            if (f == 30) { input.PointerPosition = new Vector2(600, 400); input.Press(Key.PrimaryPointer); }
            if (f == 31) input.Release(Key.PrimaryPointer);
            if (f == 60) input.Press(Key.Alpha2);
            // A window's measured frame times on the grid, now and then a long one.
            r.frames.RecordFrame(f % 40 == 0 ? 0.0512 : InputRecording.OnGrid(1.0 / 60 + (f % 5) * 0.0001), input);
        }
        // The count of hits must equal the length of hitLog, since the reader refuses a file where
        // they differ.
        var o = r.outcome;
        (o.hits, o.hardestHit, o.hardestHitFrame, o.fallFrame, o.stopFrame, o.bossDied, o.moneyEarned) = (2, 900, 33, 70, 100, true, 45);
        o.hitLog.Add(new PlayHit(33, 30));
        o.hitLog.Add(new PlayHit(34, 45));
        return r;
    }

    /// <summary>
    /// Saves two plays to the same path, the long one first, so that any tail left from it would
    /// show up in the second file.
    /// </summary>
    [Fact]
    public void A_file_written_over_a_longer_one_reads_back_as_the_shorter_play_with_the_keys_held_at_its_start()
    {
        // The text is written from one kept buffer: nothing of the longer play written before may show in the second file.
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-");
        try
        {
            string path = Path.Combine(dir.FullName, "City-Money.json");
            var longer = Sample();
            // Four hundred more hits make the first text far longer than the second; the count is
            // then brought into line with the log.
            for (int i = 0; i < 400; i++) longer.outcome.hitLog.Add(new PlayHit(50, i));
            longer.outcome.hits = longer.outcome.hitLog.Count;
            ReplayFile.SaveAs(longer, path);

            var input = new InputState { ScreenSize = new Vector2(800, 480) };
            // Pressed before Begin, so these keys count as held at the start and not as presses in
            // the first frame.
            input.Press(Key.Space);
            input.Press(Key.Alpha3);
            // Both random states need some word other than zero, or the file would be refused on
            // loading.
            var shorter = new PlayRecording { scene = 2, level = "Island", random = new RandomState(9, 9, 9, 9), particleRandom = new RandomState(1, 1, 1, 1) };
            shorter.frames.Begin(input);
            shorter.frames.RecordFrame(1.0 / 60, input);
            ReplayFile.SaveAs(shorter, path);

            var back = ReplayFile.Load(path);
            Assert.Equal(("Island", 2, 1), (back.level, back.scene, back.frames.FrameCount));
            // Sorted before comparing, so the order in which the keys were stored does not matter.
            Assert.Equal([Key.Alpha3, Key.Space], back.frames.StartHeld.Order());
            Assert.Empty(back.outcome.hitLog);
            // Compares the whole text, which also catches leftovers that the reader might pass
            // over.
            Assert.Equal(ReplayFile.ToJson(shorter), File.ReadAllText(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Takes the play through text only, without a file. The frames are compared in their packed
    /// form as well as by count, so a step or key that changed on the way would be seen.
    /// </summary>
    [Fact]
    public void A_saved_play_reads_back_with_its_start_its_frames_and_its_outcome()
    {
        var r = Sample();
        var back = ReplayFile.Parse(ReplayFile.ToJson(r));
        Assert.Equal((r.scene, r.level, r.random, r.particleRandom, r.weapon, r.developerPanel, r.time, r.state), (back.scene, back.level, back.random, back.particleRandom, back.weapon, back.developerPanel, back.time, back.state));
        Assert.Equal(r.store, back.store);
        Assert.Equal(r.frames.CopyFrames(), back.frames.CopyFrames());
        Assert.Equal(r.frames.FrameCount, back.frames.FrameCount);
        Assert.True(back.outcome.SameAs(r.outcome));
        // Sample never sets this itself; a play that was read in full comes back marked complete.
        Assert.True(back.complete);
        // Stamped with the version of the game's plays that made it.
        Assert.Equal(ContentVersion.Current, (int)JsonNode.Parse(ReplayFile.ToJson(r))!["contentVersion"]!);
        Assert.Equal(2, (int)JsonNode.Parse(ReplayFile.ToJson(r))!["version"]!);
        // A minute at 60 Hz with a few taps: the frames are a byte each, the file a few kilobytes.
        Assert.True(r.frames.Length < 200, $"{r.frames.Length} bytes for 120 frames");
    }

    /// <summary>
    /// Pairs the name of a damage with a part of the message it must give. A new row also needs a
    /// case of the same name in Damaged. The content version is worked out from
    /// ContentVersion.Current and follows it, but the replay versions 2 and 3 are written out and
    /// have to be changed by hand when the format moves on.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "not json", "not a readable replay" },
        { "truncated", "not a readable replay" },
        { "future version", "made by a newer version of the game (replay version 3; this game plays version 2)" },
        { "version 1, from before the content version", "made by an earlier version of the game (replay version 1, from before replays carried the game's content version; this game plays version 2)" },
        { "other content version", $"made by another version of the game (content version {ContentVersion.Current + 1}; this is content version {ContentVersion.Current}), whose plays go otherwise: it cannot be replayed here" },
        { "no content version", "the game's content version is missing" },
        { "version 0", "replay version 0 does not exist" },
        { "other format", "not a Knockabout replay" },
        { "unknown field", "not a readable replay" },
        { "frames cut short", "the frames are damaged: the frames end after" },
        { "frames with bytes to spare", "the frames are damaged: 2 bytes follow the last frame" },
        { "frames not base64", "the frames are damaged (not base64)" },
        { "frames of nonsense", "the frames are damaged" },
        { "no level", "names no level" },
        { "zero random state", "the random state is missing or damaged" },
        { "clock of infinity", "not a readable replay" },
        { "negative screen", "the screen size is missing or damaged" },
        { "screen under a pixel", "the screen size is missing or damaged" },
        { "time scale beyond float range", "the clock is missing or damaged" },
        { "held key null", "'held' is damaged" },
        { "longer than half an hour", "the play lasts 30 min 1 s, longer than the 30 min a replay may last" },
        { "more frames than half an hour may hold", "it holds 1800001 frames, more than the 1800000 a replay may hold" },
        { "held key unknown", "'Jetpack' is not a key" },
        { "hits that do not add up", "'hitLog' holds 2 hits, not 3" },
        { "money not a number", "'moneyEarned' is not a int32" },
        { "zero particle random state", "the particles' random state is missing or damaged" },
        { "short particle random state", "the particles' random state is missing or damaged" },
        { "weapon below none", "weapon -2 does not exist" },
        { "short clock", "the clock is missing or damaged" },
        { "time running backwards", "the clock is missing or damaged" },
        { "short pointer", "the pointer is missing or damaged" },
        { "no frames", "holds no frames" },
        { "frames null", "holds no frames" },
        { "held key None", "'None' is not a key" },
        { "held key a number", "'12345' is not a key" },
        { "held keys joined", "'Alpha1,Alpha2' is not a key" },
        { "held key of a long name", "'" + new string('x', 120) + "...' is not a key" },
        { "hit before the first frame", "'hitLog' is damaged" },
        { "hit after the last frame", "'hitLog' is damaged" },
        { "hit of one number", "'hitLog' is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_truncated_or_future_file_is_refused_with_its_reason(string damage, string message)
    {
        // Each row starts from a fresh valid text, so no damage carries over to the next.
        var json = ReplayFile.ToJson(Sample());
        var node = JsonNode.Parse(json)!.AsObject();
        byte[] frames = Convert.FromBase64String((string)node["frames"]!);
        // The first two damages are no longer JSON and so cannot be made by editing the tree; all
        // the others go through Damaged.
        string text = damage switch
        {
            "not json" => "PK\u0003\u0004 a zip, perhaps",
            "truncated" => json[..(json.Length / 2)],
            _ => Damaged(node, damage, frames).ToJsonString(),
        };
        // Whatever is wrong, the caller sees InvalidDataException and no parser or conversion
        // error of another type.
        var ex = Assert.Throws<InvalidDataException>(() => ReplayFile.Parse(text));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Changes the tree it is given and returns the same one. frames holds the sound packed bytes,
    /// for the cases that shorten or lengthen them.
    /// </summary>
    private static JsonObject Damaged(JsonObject node, string damage, byte[] frames)
    {
        switch (damage)
        {
            case "future version": node["version"] = 3; break;
            case "version 1, from before the content version": node["version"] = 1; node.Remove("contentVersion"); break;
            case "other content version": node["contentVersion"] = ContentVersion.Current + 1; break;
            case "no content version": node.Remove("contentVersion"); break;
            case "version 0": node["version"] = 0; break;
            case "other format": node["format"] = "some-other-game"; break;
            case "unknown field": node["cheats"] = true; break;
            // frameCount still says 120, so the reader runs out of bytes before it has all its
            // frames.
            case "frames cut short": node["frames"] = Convert.ToBase64String(frames[..^5]); break;
            case "frames with bytes to spare": node["frames"] = Convert.ToBase64String([.. frames, 0, 0]); break;
            case "frames not base64": node["frames"] = "@@@"; break;
            case "frames of nonsense": node["frames"] = Convert.ToBase64String(Enumerable.Repeat((byte)0xEE, frames.Length).ToArray()); break;
            case "no level": node["level"] = " "; break;
            case "zero random state": node["random"] = new JsonArray(0, 0, 0, 0); break;
            // A string where a number belongs, so reading already fails there and not at the check
            // of the clock's values.
            case "clock of infinity": node["time"]![0] = "Infinity"; break;
            case "negative screen": node["screen"]![0] = -1280; break;
            case "screen under a pixel": node["screen"]![0] = 0.5; break;
            // Fits a double but not a float, whose largest value is about 3.4e38, so it must be
            // caught before the scale is narrowed.
            case "time scale beyond float range": node["time"]![4] = 1e39; break;
            case "held key null": node["held"] = new JsonArray((JsonNode?)null); break;
            // 108,000 frames make half an hour at 60 Hz; the 60 more add the one second named in
            // the message.
            case "longer than half an hour": Idle(node, 1.0 / 60, 30 * 60 * 60 + 60); break;
            // These frames last 1800.001 s, which is too long as well. The message expected is the
            // one about the count, so the count has to be checked before the length.
            case "more frames than half an hour may hold": Idle(node, 0.001, 30 * 60 * 1000 + 1); break;
            case "held key unknown": node["held"] = new JsonArray("Jetpack"); break;
            case "hits that do not add up": node["outcome"]!["hits"] = 3; break;
            case "money not a number": node["outcome"]!["moneyEarned"] = "lots"; break;
            case "zero particle random state": node["particleRandom"] = new JsonArray(0, 0, 0, 0); break;
            case "short particle random state": node["particleRandom"] = new JsonArray(5, 6, 7); break;
            case "weapon below none": node["weapon"] = -2; break;
            case "short clock": node["time"]!.AsArray().RemoveAt(4); break;
            // The fifth number of the clock is its scale. Below zero is refused, while zero itself
            // is allowed, as the edge cases show.
            case "time running backwards": node["time"]![4] = -1; break;
            case "short pointer": node["pointer"]!.AsArray().RemoveAt(1); break;
            case "no frames": node["frameCount"] = 0; break;
            case "frames null": node["frames"] = null; break;
            case "held key None": node["held"] = new JsonArray("None"); break;
            // Enum.TryParse would accept a bare number, and also names joined by a comma as in the
            // next case, so the reader has to be stricter than that.
            case "held key a number": node["held"] = new JsonArray("12345"); break;
            case "held keys joined": node["held"] = new JsonArray("Alpha1,Alpha2"); break;
            // Of the 300 letters only 120 and an ellipsis may reach the message, so a damaged file
            // cannot blow it up.
            case "held key of a long name": node["held"] = new JsonArray(new string('x', 300)); break;
            case "hit before the first frame": node["outcome"]!["hitLog"]![0]![0] = -1; break;
            // Frames count from 0, so in a play of 120 the last is 119 and 120 is one too far.
            case "hit after the last frame": node["outcome"]!["hitLog"]![1]![0] = 120; break;
            case "hit of one number": node["outcome"]!["hitLog"]![0] = new JsonArray(33); break;
            default: throw new ArgumentException(damage);
        }
        return node;
    }

    // The edges of what a saved play may hold, each read as written.
    [Theory]
    [InlineData("a random word of zero")]
    [InlineData("a particle random word of zero")]
    [InlineData("no weapon")]
    [InlineData("time standing still")]
    [InlineData("a screen of one pixel")]
    [InlineData("the largest screen")]
    [InlineData("no keys held")]
    [InlineData("a key held")]
    [InlineData("no store")]
    [InlineData("hits on the first and the last frame")]
    [InlineData("exactly half an hour")]
    public void A_file_at_the_edge_of_what_is_allowed_is_read(string edge)
    {
        // The counterpart of the damages: each value sits just inside a limit whose other side is
        // refused there, or is a part that may be left empty.
        var node = JsonNode.Parse(ReplayFile.ToJson(Sample()))!.AsObject();
        switch (edge)
        {
            // Only a state with all four words zero is refused; a single zero among them is a
            // valid state.
            case "a random word of zero": node["random"] = new JsonArray(0, 2, 3, 4); break;
            case "a particle random word of zero": node["particleRandom"] = new JsonArray(5, 0, 7, 8); break;
            case "no weapon": node["weapon"] = -1; break;
            case "time standing still": node["time"]![4] = 0; break;
            case "a screen of one pixel": node["screen"] = new JsonArray(1, 1); break;
            case "the largest screen": node["screen"] = new JsonArray(100_000, 100_000); break;
            // A null list reads as no keys held, whereas a null inside the list is refused.
            case "no keys held": node["held"] = null; break;
            case "a key held": node["held"] = new JsonArray("Alpha2"); break;
            case "no store": node["store"] = null; break;
            case "hits on the first and the last frame":
                node["outcome"]!["hitLog"]![0]![0] = 0;
                node["outcome"]!["hitLog"]![1]![0] = 119;
                break;
            // 1/64 s adds up exactly: the play lasts the longest a replay may last, to the bit.
            case "exactly half an hour": Idle(node, 1.0 / 64, 30 * 60 * 64); break;
        }
        var back = ReplayFile.Parse(node.ToJsonString());
        Assert.True(back.complete);
        // Edges without a case here are checked only by having been read without an exception and
        // marked complete.
        switch (edge)
        {
            case "a random word of zero": Assert.Equal(new RandomState(0, 2, 3, 4), back.random); break;
            case "no weapon": Assert.Equal(-1, back.weapon); break;
            case "a key held": Assert.Equal(new[] { Key.Alpha2 }, back.frames.StartHeld); break;
            case "time standing still": Assert.Equal(0f, back.time.Scale); break;
            case "no store": Assert.Empty(back.store); break;
            case "hits on the first and the last frame": Assert.Equal(new[] { 0, 119 }, back.outcome.hitLog.Select(h => h.Frame)); break;
            // 115,200 frames of 1/64 s are 1800 s with no rounding, so the limit itself still
            // counts as allowed.
            case "exactly half an hour": Assert.Equal(30 * 60 * 64, back.frames.FrameCount); break;
        }
    }

    /// <summary>
    /// The three saves share one moment and one level, so their names differ only by the number,
    /// which starts at 2 for the second file.
    /// </summary>
    [Fact]
    public void Saving_makes_its_folder_counts_on_past_two_and_names_a_level_of_no_letters_level()
    {
        // Only the parent folder exists; "replays" is left for Save to make.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("knockabout-replays-new").FullName, "replays");
        var now = new DateTime(2026, 12, 25, 18, 30, 5);
        var paths = Enumerable.Range(0, 3).Select(_ => ReplayFile.Save(Sample(), dir, now)).ToArray();
        Assert.Equal(new[] { "20261225-183005-City.json", "20261225-183005-City-2.json", "20261225-183005-City-3.json" }, paths.Select(Path.GetFileName));
        var odd = Sample();
        // Nothing in this name can be kept for a file name, so the word "level" stands in for it.
        odd.level = "../..";
        Assert.Equal("20261225-183005-level.json", Path.GetFileName(ReplayFile.Save(odd, dir, now)));
    }

    // Frames of nothing but time going by: the first with its step, each next one a byte saying "the same again".
    private static void Idle(JsonObject node, double step, int frames)
    {
        // The first frame takes nine bytes, a 1 and the step as an eight-byte double, and each
        // later one a single byte that the new array already holds as zero. 108,060 frames so give
        // 108,068 bytes.
        var packed = new byte[9 + frames - 1];
        packed[0] = 1;
        System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(packed.AsSpan(1), step);
        node["frames"] = Convert.ToBase64String(packed);
        node["frameCount"] = frames;
        // The log is emptied and its count set to 0 together, so that the file is judged on its
        // length alone.
        node["outcome"]!["hitLog"] = new JsonArray();
        node["outcome"]!["hits"] = 0;
    }

    /// <summary>
    /// The three bytes EF BB BF are the UTF-8 mark some editors put in front of a text. This goes
    /// through Load, as the mark belongs to the file's bytes.
    /// </summary>
    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads_as_without_one()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-bom").FullName;
        var path = Path.Combine(dir, "bom.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(ReplayFile.ToJson(Sample()))]);
        Assert.True(ReplayFile.Load(path).outcome.SameAs(Sample().outcome));
    }

    /// <summary>
    /// The date in the name is the moment handed to Save, not the play's recordedAt, which in
    /// Sample is another day.
    /// </summary>
    [Fact]
    public void Saving_names_the_file_after_its_date_and_level_and_never_overwrites_one()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replays").FullName;
        var now = new DateTime(2026, 12, 25, 18, 30, 5);
        var first = ReplayFile.Save(Sample(), dir, now);
        var second = ReplayFile.Save(Sample(), dir, now);
        Assert.Equal("20261225-183005-City.json", Path.GetFileName(first));
        Assert.Equal("20261225-183005-City-2.json", Path.GetFileName(second));
        // The text is first written under a .tmp name, and a finished save must leave none behind.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.True(ReplayFile.Load(second).outcome.SameAs(Sample().outcome));
    }

    /// <summary>
    /// Save's last argument takes the place of the real writer, so a full disk can be played out:
    /// it writes the start of the text and then throws.
    /// </summary>
    [Fact]
    public void A_save_that_fails_part_way_leaves_no_temporary_file_and_says_why()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replays-full").FullName;
        // A disk that fills up after the first kilobyte.
        var ex = Assert.Throws<IOException>(() => ReplayFile.Save(Sample(), dir, new DateTime(2026, 12, 25, 18, 30, 5), (path, text) =>
        {
            // Written beside its name first, so no half file ever bears it.
            Assert.EndsWith("-City.json.tmp", path);
            // The slice needs a text of at least 1024 characters; a shorter sample would throw a
            // different exception here.
            File.WriteAllText(path, text[..1024]);
            throw new IOException("No space left on device");
        }));
        Assert.Contains("No space left", ex.Message);
        // Neither the temporary file nor one under the final name may remain.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// Age tells an abandoned .tmp file from one still being written, and the ending keeps finished
    /// replays out of it altogether.
    /// </summary>
    [Fact]
    public void Saving_clears_away_what_an_earlier_save_cut_short_left_but_not_a_save_in_progress()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replays-leftover").FullName;
        // A game killed between writing and renaming, an hour ago; and one writing now.
        var stale = Path.Combine(dir, "20261225-173005-City.json.tmp");
        var fresh = Path.Combine(dir, "20261225-183004-Port.json.tmp");
        File.WriteAllText(stale, "{");
        // Set after the text is written, as writing would put the time back to now.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "{");
        // An old replay, saved whole: kept, however old.
        var old = Path.Combine(dir, "20261224-120000-City.json");
        File.WriteAllText(old, "{");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-1));

        var saved = ReplayFile.Save(Sample(), dir, new DateTime(2026, 12, 25, 18, 30, 5));

        // The stale file is checked by its absence from the expected names. Both sides are sorted
        // because Directory.GetFiles promises no order.
        Assert.Equal(new[] { Path.GetFileName(fresh), Path.GetFileName(saved), Path.GetFileName(old) }.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }
}
