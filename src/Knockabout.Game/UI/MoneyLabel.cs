using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>Shows the player's money in a shop, written again only when it changes.</summary>
public sealed class MoneyLabel : Knockabout.Engine.Scene.Component
{
    public Text? text;
    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        if (text is null || BossGame.moneyCount == _shown) return;
        _shown = BossGame.moneyCount;
        text.SetNumber("MONEY  ", _shown, "$");
    }
}
