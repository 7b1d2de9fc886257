namespace Knockabout.Engine.Gui;

/// <summary>Something that draws immediate-mode GUI: called once a frame in the GUI pass, after the scene is drawn. Register with <see cref="Knockabout.Engine.UI.UISystem.AddGuiHandler"/>.</summary>
public interface IGuiHandler
{
    void OnGui(GuiContext gui);
}
