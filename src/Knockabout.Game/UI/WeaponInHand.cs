using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.UI;

/// <summary>
/// The weapon in hand, in the interface: its picture, its name and the key that equips it. When the
/// weapon changes (a key 1 to 8, the shop) the new one shows at once and the panel swells for an
/// instant, so the change is seen. Names and pictures are looked up once, at the level's start. It shows
/// what the shooter throws, not the saved choice: a weapon given for one run is not saved.
/// </summary>
public sealed class WeaponInHand : Knockabout.Engine.Scene.Component
{
    public UIRect? panel;
    public Text? nameText;
    public Text? keyText;
    public Image? picture;

    /// <summary>How long the swell of a change lasts, and how much bigger it starts.</summary>
    public float popSeconds = 0.3f;
    public float popScale = 0.3f;

    private string[] _names = [];
    private string[] _keys = [];
    private Texture2D?[] _pictures = [];
    private int _shown = int.MinValue;
    private float _pop;
    private WeaponManager? _manager;

    /// <summary>The weapon id the panel shows.</summary>
    public int Shown => _shown;

    protected override void OnLevelStart()
    {
        var catalogue = Inventory.instance?.itemsBD?.itemsList;
        int count = 0;
        if (catalogue is not null)
            foreach (var item in catalogue) count = Math.Max(count, item.itemID + 1);
        _names = new string[count];
        _keys = new string[count];
        _pictures = new Texture2D?[count];
        if (catalogue is not null)
            for (int k = 0; k < catalogue.Count; k++)
            {
                var item = catalogue[k];
                if (item.itemID < 0) continue;
                _names[item.itemID] = item.itemName.ToUpperInvariant();
                // Keys 1 to 8 equip the first eight weapons of the catalogue.
                _keys[item.itemID] = k < WeaponHotkeys.KeyCount ? "KEY " + (k + 1) : "";
            }
        // The shop's pictures of its weapons: the same look as on its stand.
        var shop = Host.Objects.FindFirst<WeaponShop>(includeInactive: true);
        if (shop is not null)
            foreach (var display in shop.weaponList)
                if (display.itemID >= 0 && display.itemID < count && display.SceneObject.GetComponent<ShowcasePicture>() is { } look)
                    _pictures[display.itemID] = look.picture;
        _manager = Host.Objects.FindFirst<WeaponManager>(includeInactive: true);
        Show(InHand, pop: false);
    }

    // A level without a shooter has nothing armed: the saved choice is all there is to show.
    private int InHand => _manager is { shooter: not null } m ? m.ArmedWeapon : BossGame.currentWeaponID;

    protected override void OnFrame()
    {
        int id = InHand;
        if (id != _shown) Show(id, pop: true);
        if (_pop > 0f && panel is not null)
        {
            _pop = MathF.Max(0f, _pop - Host.Time.Delta);
            float k = _pop / popSeconds;
            float s = 1f + popScale * k * k;
            panel.Scale = new Vector2(s, s);
        }
    }

    private void Show(int id, bool pop)
    {
        _shown = id;
        bool known = id >= 0 && id < _names.Length && _names[id] is not null;
        if (nameText is not null) nameText.Value = known ? _names[id] : "";
        if (keyText is not null) keyText.Value = known ? _keys[id] : "";
        if (picture is not null)
        {
            var t = known ? _pictures[id] : null;
            picture.Sprite = t;
            picture.SceneObject.SetActive(t is not null);
        }
        if (pop) _pop = popSeconds;
    }
}
