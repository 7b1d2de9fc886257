namespace Knockabout.Game.UI;

/// <summary>The weapon shop's window: slides like any window and turns the showroom camera on when shown, off when hidden.</summary>
public sealed class WeaponShopMenu : GameWindow
{
    public WeaponShop? shop;

    public override void ShowWindow()
    {
        base.ShowWindow();
        shop?.EnableRender();
    }

    // Off as the hide starts, even when the window was still sliding and ignored the hide.
    public override void HideWindow()
    {
        base.HideWindow();
        shop?.DisableRender();
    }
}
