/*
 * Checks that the scene refuses structural changes at the wrong moment: attaching to a destroyed
 * parent, or creating and destroying while a frame is drawn. A refusal must throw and leave the
 * host as it was, so the tests also look at the object list, the parent and the phase afterwards.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Scene;

public sealed class DeadParentTests
{
    [Fact]
    public void Nothing_can_be_put_under_a_destroyed_parent()
    {
        var host = new GameHost();
        var parent = host.Objects.Create("parent");
        var loose = host.Objects.Create("loose");
        host.Objects.Destroy(parent);

        Assert.Throws<InvalidOperationException>(() => host.Objects.Create("late", parent.Transform));
        Assert.Throws<InvalidOperationException>(() => loose.Transform.SetParent(parent.Transform));
        host.RunFrame(1 / 60.0);
        // The frame has removed the parent, and the refused Create must not have left a half-made
        // "late" in the list.
        Assert.Equal(new[] { loose }, host.Objects.All);
        Assert.Null(loose.Transform.Parent);
    }

    private sealed class MeddlingRenderer(Action<GameHost> meddle) : IRenderer
    {
        public void Render(GameHost host) => meddle(host);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("destroy")]
    public void Structural_changes_while_drawing_are_refused(string what)
    {
        var host = new GameHost();
        var o = host.Objects.Create("o");
        // The callback runs inside RunFrame's drawing step, so the exception travels out through
        // RunFrame.
        host.Renderer = new MeddlingRenderer(h =>
        {
            if (what == "create") h.Objects.Create("x");
            else h.Objects.Destroy(o);
        });
        var ex = Assert.Throws<InvalidOperationException>(() => host.RunFrame(1 / 60.0));
        Assert.Contains("drawn", ex.Message);
        // The phase must return to Idle even though the frame was cut short by an exception.
        Assert.Equal(FramePhase.Idle, host.Phase);
    }
}
