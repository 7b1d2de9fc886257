using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Gui;

/// <summary>A component with an immediate-mode GUI: it takes part in the GUI pass while enabled. Overrides of the enable hooks must call the base.</summary>
public abstract class GuiComponent : Component, IGuiHandler
{
    public abstract void OnGui(GuiContext gui);

    protected internal override void OnEnabled() => Host.GetSystem<UISystem>().AddGuiHandler(this);

    protected internal override void OnDisabled() => Host.TryGetSystem<UISystem>()?.RemoveGuiHandler(this);
}
