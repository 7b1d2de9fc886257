using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.UI;

/// <summary>
/// The keyboard and the controller in a shop, while its window is the one on the screen and no switch is
/// under way: the arrows (and the D-pad across) browse, Enter (the south button) takes the item on show
/// unless a focused button took it, Escape (the east button) goes back to play. While the reveal is open,
/// confirm or back is its OK (once it fades, the keys are the shop's again); while a rewarded video is on,
/// the keys do nothing.
/// </summary>
public sealed class ShopKeys : Component
{
    public GameWindow? window;
    public Component? shop;
    public WeaponBuyEffect? effect;

    private bool TakenByFocus() => Host.TryGetSystem<Knockabout.Engine.UI.UISystem>() is { FocusTookConfirm: true };

    protected override void OnFrame()
    {
        var gui = GUIManager.Instance;
        if (gui is null || window is null || shop is not IShowroom showroom) return;
        if (!ReferenceEquals(gui.currentwindowMenu, window) || gui.bProcces || window.bProcess) return;
        // A video covers the shop: its keys are not the shop's (Enter again would ask for a second video).
        if (GameAdsManager.instance is { VideoShowing: true }) return;
        var input = Host.Input;
        if (effect is not null && effect.HoldsKeys)
        {
            // Enter is OK once OK is there to see; before that a press is held back by the opening.
            if (effect.OkShown && !TakenByFocus() && (InputActions.Pressed(input, GameAction.Confirm) || InputActions.Pressed(input, GameAction.Back)))
                effect.CloseEffect();
            return;
        }
        if (InputActions.BrowsePrevious(input)) showroom.PrevItem();
        if (InputActions.BrowseNext(input)) showroom.NextItem();
        if (InputActions.Pressed(input, GameAction.Confirm))
        {
            if (!TakenByFocus()) showroom.SelectItem();
        }
        else if (InputActions.Pressed(input, GameAction.Back)) gui.SelectGameGUI();
    }
}
