using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.UI;

/// <summary>
/// The keyboard in a shop, while its window is the one on the screen and no switch is under way: the
/// arrows browse, Enter takes the item on show, Escape goes back to play. While the reveal is open,
/// Enter or Escape is its OK (once it fades, the keys are the shop's again); while a rewarded video is on, the keys do nothing.
/// </summary>
public sealed class ShopKeys : Component
{
    public GameWindow? window;
    public Component? shop;
    public WeaponBuyEffect? effect;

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
            if (effect.OkShown && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))) effect.CloseEffect();
            return;
        }
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up)) showroom.PrevItem();
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down)) showroom.NextItem();
        if (input.GetKeyDown(Key.Enter)) showroom.SelectItem();
        else if (input.GetKeyDown(Key.Escape)) gui.SelectGameGUI();
    }
}
