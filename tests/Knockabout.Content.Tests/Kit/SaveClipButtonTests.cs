using Knockabout.Engine.UI;
using Knockabout.Game.Replay;

namespace Knockabout.Content.Tests.Kit;

/// <summary>
/// SAVE CLIP only asks: the window makes the clip after the frame. Headless there is no window to ask,
/// and before a play has ended there is nothing to clip; both say so under the buttons.
/// </summary>
[Collection("GameState")]
public sealed class SaveClipButtonTests
{
    [Fact]
    public void SAVE_CLIP_asks_for_a_clip_only_where_a_window_makes_them_and_once_a_play_has_ended()
    {
        var run = new KitRun();
        // The game's recorder, as the desktop's run has it: it keeps the play SAVE CLIP would clip.
        var director = ReplayDirector.Attach(run.Host);
        run.EnterFromStartUp();
        run.Until(() => run.WindowsIdle, 3, "the main menu");
        run.Kit!.GUIManager.SelectResult();
        run.Until(() => run.WindowsIdle, 3, "the result window");
        string Status() => run.Host.Objects.Find("ReplayStatus")!.GetComponent<Text>()!.Value;

        run.Tap("SAVE CLIP");
        Assert.Equal("Clips are made in the game's window", Status());

        var requests = new ClipRequests();
        run.Host.Services.Set(requests);
        run.Tap("SAVE CLIP");
        Assert.Equal("No play to clip yet", Status());
        Assert.False(requests.Take());

        // Once the play has ended and its recording is kept, the press is taken once.
        run.PostBossStop();
        run.Seconds((float)ReplayDirector.ResultTailSeconds + 3);
        var play = director.Last;
        Assert.NotNull(play);
        run.Until(() => run.WindowsIdle && run.UI.FindButtonByLabel("SAVE CLIP") is not null, 5, "the result window again");
        run.Tap("SAVE CLIP");
        Assert.Equal("Making a clip...", Status());
        Assert.True(requests.Take());
        Assert.False(requests.Take());

        // Made, it is that play's clip: pressed again, the same file.
        var made = Path.Combine(Directory.CreateTempSubdirectory("knockabout-clip-button").FullName, "20270102-091222-City.gif");
        File.WriteAllBytes(made, [0x47, 0x49, 0x46]);
        requests.Made(play!, made);
        run.Tap("SAVE CLIP");
        Assert.Equal("Saved: 20270102-091222-City.gif", Status());
        Assert.False(requests.Take());
    }
}
