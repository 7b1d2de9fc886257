namespace Knockabout.Game.UI;

/// <summary>A shop's window: slides like any window and turns its showroom on when shown, off when hidden.</summary>
public abstract class ShowroomWindow<TShop> : GameWindow where TShop : ShowroomShop
{
    public TShop? shop;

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
