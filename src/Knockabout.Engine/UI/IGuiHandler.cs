namespace Knockabout.Engine.UI;

/// <summary>Something that draws immediate-mode GUI: called once a frame in the GUI pass, after the scene is drawn. Register with <see cref="UISystem.AddGuiHandler"/>.</summary>
public interface IGuiHandler
{
    void OnGui(GuiContext gui);
}
