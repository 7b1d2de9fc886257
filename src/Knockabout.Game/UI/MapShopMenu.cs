namespace Knockabout.Game.UI;

/// <summary>The map shop's window: turns the map showroom's camera on when shown and off when hidden, as the weapon shop's does.</summary>
public sealed class MapShopMenu : GameWindow
{
    public MapShop? shop;

    public override void ShowWindow()
    {
        base.ShowWindow();
        shop?.EnableRender();
    }

    public override void HideWindow()
    {
        base.HideWindow();
        shop?.DisableRender();
    }
}
