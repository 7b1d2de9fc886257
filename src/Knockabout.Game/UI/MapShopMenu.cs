namespace Knockabout.Game.UI;

/// <summary>The map shop's window: the map showroom is drawn while it is shown.</summary>
public sealed class MapShopMenu : ShowroomWindow<MapShop>;
