/*
 * Checks how GUIManager moves between windows, and what each move does to the throwing gate, the
 * sound levels and the fade. A Select call starts a switch that hides the current window, if there
 * is one, and then shows the next; bProcces is set meanwhile and further requests are dropped. The
 * end of play is the exception, as its result window waits for the running switch. Tests therefore
 * let the fixture settle between selections, unless the overlap is what they test.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// The tests write static fields of BossGame, and xUnit does not run tests of one collection in
/// parallel, so they cannot disturb each other's values.
/// </summary>
[Collection("GameState")]
public sealed class GUIManagerTests
{
    [Fact]
    public void The_level_fades_in_and_the_first_window_slides_in_without_any_hide()
    {
        var f = new WindowsFixture();
        Assert.True(f.Gui.fade!.SceneObject.ActiveSelf);
        f.Gui.SelectMainMenu();
        Assert.True(f.Gui.bProcces);
        // No window was open before, so there is nothing to hide and the new window becomes
        // current within the call itself.
        Assert.Same(f.Window(3), f.Gui.currentwindowMenu);
        Assert.True(f.Window(3).bProcess, "the show starts in the same frame");
        f.Settle();
        Assert.Equal(0, f.Window(3).tran!.AnchoredPosition.Y, 2);
        Assert.Equal(1, f.Selections);
        f.Seconds(0.6f);
        Assert.False(f.Gui.fade.SceneObject.ActiveSelf);
        Assert.Equal(0f, f.Gui.fade.Alpha, 3);
    }

    [Fact]
    public void A_switch_hides_first_then_shows_and_reselecting_the_current_window_runs_both()
    {
        var f = new WindowsFixture();
        f.Gui.SelectGameGUI();
        f.Settle();
        f.Gui.SelectGameGUI();
        f.Seconds(0.45f);
        // Reselecting could pass unnoticed if only the end position were checked, so the window is
        // caught off screen in the middle of the switch.
        Assert.True(f.Window(2).tran!.AnchoredPosition.Y > 900, "it left the screen first");
        f.Settle();
        Assert.Equal(0, f.Window(2).tran!.AnchoredPosition.Y, 2);
        Assert.Equal(2, f.Selections);

        f.Gui.SelectCredits();
        f.Seconds(0.3f);
        // The current window changes only after the old one has been hidden, so 0.3 s into the
        // switch it is still the game interface.
        Assert.Same(f.Window(2), f.Gui.currentwindowMenu);
        f.Settle();
        Assert.Same(f.Window(5), f.Gui.currentwindowMenu);
        Assert.Equal(GameWindow.HiddenOffset, f.Window(2).tran!.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_request_during_a_switch_is_dropped_whole_with_its_gate_and_sound_changes()
    {
        var f = new WindowsFixture();
        BossGame.soundLevel = 0.8f;
        BossGame.musicLevel = -6f;
        f.Gui.SelectMainMenu();
        f.Seconds(0.2f);
        // PLAY pressed while the menu is still flying in: the menu stays, and so does everything it set.
        f.Gui.SelectGameGUI();
        // Checked before any frame runs: a dropped request must not open the gate even for a
        // moment.
        Assert.False(BossGame.bCanShoot);
        f.Settle();
        f.Seconds(1);
        Assert.Same(f.Window(3), f.Gui.currentwindowMenu);
        Assert.False(BossGame.bCanShoot, "no throwing from behind the menu");
        // These are the menu's levels, with the outdoor group silent and the music at musicLevel.
        // Had the dropped play request changed the sound, the two would be the other way round.
        Assert.Equal(-80f, f.Level("OutdoorV"), 2);
        Assert.Equal(-6f, f.Level("MusicV"), 2);
        Assert.Equal(1, f.Selections);
        f.Gui.SelectGameGUI();
        Assert.True(BossGame.bCanShoot);

        // A restart request is dropped likewise; once idle it saves and reloads.
        f.Settle();
        // The builder can stay empty, because the test ends with the load still pending and never
        // runs it.
        f.Host.Scenes.Register(5, "Level", _ => { });
        f.Host.Objects.Create("Level").AddComponent(new Knockabout.Game.Levels.LevelManager { currentLevel = 5 });
        BossGame.currentLevel = 5;
        BossGame.falls = 4;
        f.Gui.SelectMainMenu();
        f.Gui.RestartLevel();
        // The menu is still sliding in at this point, so the restart must leave no load behind.
        Assert.False(f.Host.Scenes.LoadPending);
        f.Settle();
        f.Gui.RestartLevel();
        Assert.True(f.Host.Scenes.LoadPending);
        Assert.Equal(4, f.Host.Store.GetInt("falls"));
        Assert.False(f.Gui.bProcces);
    }

    [Fact]
    public void The_end_of_play_during_a_switch_closes_the_gate_and_the_result_follows_the_switch_once()
    {
        var f = new WindowsFixture();
        f.Gui.SelectGameGUI();
        Assert.True(BossGame.bCanShoot, "the gate opens at once, before the slide");
        f.Seconds(0.2f);
        // Two detectors telling in the same frame, while the interface is still sliding in.
        NotificationsManager.Instance.PostNotification(f.Gui, "OnBossStop");
        NotificationsManager.Instance.PostNotification(f.Gui, "OnBossStop");
        // The gate closes at once although the window has to wait, so nothing can be thrown during
        // the rest of the slide.
        Assert.False(BossGame.bCanShoot);
        Assert.Same(f.Window(2), f.Gui.currentwindowMenu);
        f.Settle();
        // The result starts only after the running switch, and the extra second gives a wrongly
        // queued second one time to show up in the count.
        f.Seconds(1);
        Assert.Same(f.Window(1), f.Gui.currentwindowMenu);
        Assert.False(BossGame.bCanShoot);
        // One selection for play and one for the result; a third would mean that both
        // notifications had been acted on.
        Assert.Equal(2, f.Selections);

        // Told again while the result window is already on its way in: it comes in once.
        f.Gui.SelectGameGUI();
        f.Settle();
        NotificationsManager.Instance.PostNotification(f.Gui, "OnBossStop");
        f.Seconds(0.2f);
        NotificationsManager.Instance.PostNotification(f.Gui, "OnBossStop");
        f.Settle();
        f.Seconds(1);
        Assert.Same(f.Window(1), f.Gui.currentwindowMenu);
        // Two more than before, for play and the result again; the repeated notification adds
        // none.
        Assert.Equal(4, f.Selections);
    }

    [Fact]
    public void Q_and_E_in_one_frame_select_the_weapon_shop_only()
    {
        var f = new WindowsFixture();
        f.Gui.SelectGameGUI();
        f.Settle();
        f.PressInNextFrame(Key.Q, Key.E);
        f.Settle();
        Assert.Same(f.Window(0), f.Gui.currentwindowMenu);
        Assert.False(BossGame.bCanShoot);
        // E alone selects the result window, which shows that the key works and had only given way
        // to Q in the shared frame.
        f.PressInNextFrame(Key.E);
        f.Settle();
        Assert.Same(f.Window(1), f.Gui.currentwindowMenu);
    }

    [Fact]
    public void The_credits_silence_both_groups_and_play_and_the_menu_each_bring_one_back()
    {
        var f = new WindowsFixture();
        BossGame.soundLevel = 0.8f;
        BossGame.musicLevel = -6f;
        f.Gui.SelectCredits();
        f.Seconds(0.6f);
        Assert.Equal(-80f, f.Level("OutdoorV"), 2);
        Assert.Equal(-80f, f.Level("MusicV"), 2);
        // The switch has to end first, since a selection made during it would be dropped along
        // with its sound change.
        f.Settle();
        f.Gui.SelectMainMenu();
        f.Seconds(0.6f);
        Assert.Equal(-80f, f.Level("OutdoorV"), 2);
        Assert.Equal(-6f, f.Level("MusicV"), 2);
        f.Settle();
        f.Gui.SelectGameGUI();
        f.Seconds(0.6f);
        Assert.Equal(0.8f, f.Level("OutdoorV"), 2);
        // Play brings the outdoor group back to soundLevel and silences the music again, so the
        // two groups are not heard together in either state.
        Assert.Equal(-80f, f.Level("MusicV"), 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Every_selection_but_play_closes_the_gate(int id)
    {
        var f = new WindowsFixture();
        // The position in the array is the window id, so the entry for play must stay at index 2
        // even though no case uses it.
        Action[] select = [f.Gui.SelectWeaponShop, f.Gui.SelectResult, f.Gui.SelectGameGUI, f.Gui.SelectMainMenu, f.Gui.SelectMapShop, f.Gui.SelectCredits, f.Gui.SelectSoundSettings];
        // Opened by hand first, since a gate that was already closed would let the test pass
        // without the selection doing anything.
        BossGame.bCanShoot = true;
        select[id]();
        Assert.False(BossGame.bCanShoot);
        f.Settle();
        Assert.Same(f.Window(id), f.Gui.currentwindowMenu);
    }

    [Theory]
    [InlineData("complete", null)]
    [InlineData("missing", "no window is given for id 5")]
    [InlineData("unknown id", "there is no window id 7")]
    [InlineData("one for two", "one window is given for two ids")]
    public void Windows_are_bound_by_id_and_a_level_missing_one_fails_as_it_is_built(string set, string? error)
    {
        var f = new WindowsFixture();
        // Pairs the ids with the fixture's windows in reverse, so id 5 gets Window(1). A binding
        // that ignored the ids and kept the earlier order would then be noticed.
        var byId = Enumerable.Range(0, GUIManager.WindowCount).ToDictionary(id => id, id => f.Window(GUIManager.WindowCount - 1 - id));
        // "complete" matches no case and leaves the dictionary whole. The others remove an entry,
        // add an id outside the range, or give the credits the result's window.
        switch (set)
        {
            case "missing": byId.Remove(GUIManager.CreditsId); break;
            case "unknown id": byId[7] = f.Window(0); break;
            case "one for two": byId[GUIManager.CreditsId] = byId[GUIManager.ResultId]; break;
        }
        if (error is not null)
        {
            Assert.Contains(error, Assert.Throws<ArgumentException>(() => f.Gui.BindWindows(byId)).Message);
            return;
        }
        f.Gui.BindWindows(byId);
        // The array must be ordered by id, whatever order the dictionary lists its entries in.
        Assert.Equal(byId.OrderBy(e => e.Key).Select(e => e.Value), f.Gui.windowMenus);
        f.Gui.SelectCredits();
        f.Settle();
        Assert.Same(byId[GUIManager.CreditsId], f.Gui.currentwindowMenu);
    }
}
