using System.Numerics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>The money display: its label always shows the player's money followed by "$".</summary>
public sealed class CashUI : Component
{
    public UIRect? tr;
    public Vector2 size;
    public Vector2 normal;

    /// <summary>The money label.</summary>
    public Text? cashAmount;

    public float speed;
    public bool bStarted;

    // The label is written only when the money changes, into the label's own buffer: no string is made
    // per paying hit, and a steady frame allocates nothing.
    private int _shown;
    private bool _hasShown;
    private int _shownVersion;

    /// <summary>Shows <paramref name="cash"/> as "150$".</summary>
    public void UpdateValues(int cash)
    {
        if (cashAmount is null) return;
        // A hit that earns nothing shows the same money: the label keeps the text it has, unless something
        // else wrote over it since.
        if (_hasShown && cash == _shown && cashAmount.Version == _shownVersion) return;
        cashAmount.SetNumber(cash, "$");
        _shownVersion = cashAmount.Version;
        _shown = cash;
        _hasShown = true;
    }

    // Shops and developer options change the money too; the label follows within a frame.
    protected override void OnFrame()
    {
        int money = BossGame.moneyCount;
        if (!_hasShown || money != _shown) UpdateValues(money);
    }
}
