namespace Knockabout.Game.UI;

/// <summary>What the keyboard can do in a shop: browse both ways and take the item on show.</summary>
public interface IShowroom
{
    void NextItem();
    void PrevItem();
    void SelectItem();
}
