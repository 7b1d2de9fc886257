using Knockabout.Engine.Scene;

namespace Knockabout.Game.Core;

/// <summary>Names the catalogue item that a shop's display object shows.</summary>
public sealed class ItemID : Component
{
    public int itemID;
}
