/*
 * Checks, on real temporary folders, that a name stored by Remember comes back from Recall, and
 * that unusable content or paths give null or false instead of an exception.
 */
using Knockabout.Desktop.Backend;

namespace Knockabout.Desktop.Tests;

/// <summary>The renderer kept for the next start: read back as written, and anything odd in its file is no renderer at all.</summary>
public class RendererMemoryTests
{
    [Fact]
    public void A_kept_name_is_read_back_and_replaced_by_the_next_one()
    {
        // The last path part does not exist yet, so Remember has to create it.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("knockabout-renderer").FullName, "not yet made");
        Assert.Null(RendererMemory.Recall(dir));
        Assert.True(RendererMemory.Remember(dir, "llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits)", RendererMemory.Recall(dir));
        Assert.True(RendererMemory.Remember(dir, " NVIDIA GeForce RTX 3060/PCIe/SSE2 "));
        Assert.Equal("NVIDIA GeForce RTX 3060/PCIe/SSE2", RendererMemory.Recall(dir));
        // Two writes, one file: the second name replaced the first and left nothing beside it.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("llvmpipe\nNVIDIA")]
    [InlineData("x", 300)]
    public void A_file_that_holds_no_single_short_name_is_no_renderer(string content, int repeat = 1)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-renderer").FullName;
        // Only the "x" case repeats: 300 characters on one line, refused for length alone.
        File.WriteAllText(Path.Combine(dir, RendererMemory.FileName), string.Concat(Enumerable.Repeat(content, repeat)));
        Assert.Null(RendererMemory.Recall(dir));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_nothing_and_throws_nothing()
    {
        // A file where the folder should be makes both writing and reading fail.
        var file = Path.Combine(Directory.CreateTempSubdirectory("knockabout-renderer").FullName, "a file");
        File.WriteAllText(file, "");
        Assert.False(RendererMemory.Remember(file, "llvmpipe"));
        Assert.Null(RendererMemory.Recall(file));
        // This folder exists, so it is the line break in the name that is refused.
        Assert.False(RendererMemory.Remember(Path.GetDirectoryName(file)!, "two\nlines"));
    }
}
