namespace Knockabout.Game.UI;

/// <summary>The weapon shop's window: the weapon showroom is drawn while it is shown.</summary>
public sealed class WeaponShopMenu : ShowroomWindow<WeaponShop>;
