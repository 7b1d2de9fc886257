/*
 * Follows a DialogueManager's speech bubble frame by frame. The bubble's scale goes from 0 to 1,
 * stays there and returns to 0, while bProcces tells whether a new request would be refused. Make
 * builds the bubble and the manager; a test that needs other BossGame state sets it first, because
 * the greeting comes with the first frame.
 */
using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters because BossGame is static
/// state.
/// </summary>
[Collection("GameState")]
public sealed class DialogueManagerTests
{
    private readonly GameHost _host = new();
    private readonly Texture2D[] _lines = [new("first", 2, 2), new("second", 2, 2), new("third", 2, 2)];

    private DialogueManager Make()
    {
        _host.Objects.BeginBuild();
        var bubble = _host.Objects.Create("Bubble");
        bubble.Transform.LocalScale = Vector3.Zero;
        var sprite = bubble.AddComponent(new SpriteRenderer());
        var dm = _host.Objects.Create("Dialogue").AddComponent(new DialogueManager { dialogue = bubble, sprite = sprite, time = 2f });
        // The lines go in after AddComponent but before EndBuild, so the manager has them when the
        // build ends.
        dm.dialogues.AddRange(_lines);
        _host.Objects.EndBuild();
        return dm;
    }

    private float Scale(DialogueManager dm) => dm.dialogue!.Transform.LocalScale.X;

    [Fact]
    public void A_first_entry_greets_with_the_first_line_then_the_bubble_grows_stays_and_shrinks()
    {
        var dm = Make();
        _host.RunFrames(1);
        Assert.True(dm.bProcces);
        Assert.Same(_lines[0], dm.sprite!.Texture);
        _host.RunFrames(40);
        Assert.Equal(1f, Scale(dm), 3);
        // That makes 126 frames: the flag is already down while the bubble still shrinks, and 35
        // more bring it to zero.
        _host.RunFrames(85);
        Assert.False(dm.bProcces);
        _host.RunFrames(35);
        Assert.Equal(0f, Scale(dm), 3);
    }

    [Fact]
    public void A_restarted_level_shows_no_line()
    {
        BossGame.bFirst = true;
        var dm = Make();
        _host.RunFrames(10);
        Assert.False(dm.bProcces);
        Assert.Equal(0f, Scale(dm));
    }

    [Fact]
    public void A_request_during_a_bubble_is_refused_but_swaps_its_picture_and_one_during_the_shrink_starts_a_new_bubble()
    {
        var dm = Make();
        _host.RunFrames(30);
        dm.ShowRandomDia();
        _host.RunFrames(1);
        // One running sequence means the refused request started no second animation.
        Assert.Equal(1, _host.Sequences.Count);
        // The random pick may land on the first line; ask until the picture differs.
        for (int i = 0; i < 20 && ReferenceEquals(dm.sprite!.Texture, _lines[0]); i++) dm.ShowRandomDia();
        // The loop above stops after 20 tries, so a picture that never changes fails here instead
        // of hanging the test.
        Assert.NotSame(_lines[0], dm.sprite!.Texture);
        Assert.True(Array.IndexOf(_lines, dm.sprite.Texture) > 0);

        _host.RunFrames(95);
        Assert.False(dm.bProcces);
        float shrinking = Scale(dm);
        // Strictly between the ends: the bubble must be caught in the middle of its shrink.
        Assert.InRange(shrinking, 0.01f, 0.999f);
        dm.ShowFiredDia();
        Assert.True(dm.bProcces);
        Assert.Same(_lines[0], dm.sprite.Texture);
        _host.RunFrames(40);
        Assert.Equal(1f, Scale(dm), 2);
    }
}
