using Knockabout.Engine.Rendering;

namespace Knockabout.Game.UI;

/// <summary>On a shop's display object: the item's picture and name for the reveal effect.</summary>
public sealed class ShowcasePicture : Knockabout.Engine.Scene.Component
{
    public Texture2D? picture;
    public string caption = "";
}
