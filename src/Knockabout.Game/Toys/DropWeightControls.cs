using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Toys;

/// <summary>
/// The physics lab's own controls for a <see cref="DropWeight"/>: a button per kind of weight (the chosen
/// one lit in <see cref="chosenColor"/>), RESET shown once something has been dropped, and the help
/// shown until the first drop. The buttons call the dropper; this keeps what they show in step with it.
/// </summary>
public sealed class DropWeightControls : Component
{
    public DropWeight? dropper;
    public List<Button> kinds = new();
    public SceneObject? reset;
    public SceneObject? help;
    public Color chosenColor = new(0.95f, 0.55f, 0.12f);
    public Color otherColor = new(0.2f, 0.62f, 0.9f);

    private int _shown = -1;

    protected override void OnFrame() => Sync();

    protected override void OnLevelStart() => Sync();

    private void Sync()
    {
        if (dropper is null) return;
        if (_shown != dropper.selWeight)
        {
            _shown = dropper.selWeight;
            for (int i = 0; i < kinds.Count; i++)
                if (kinds[i].SceneObject.GetComponent<Image>() is { } face) face.Color = i == _shown ? chosenColor : otherColor;
        }
        bool dropped = dropper.weightCount > 0;
        if (reset is not null && reset.ActiveSelf != dropped) reset.SetActive(dropped);
        if (help is not null && help.ActiveSelf != dropper.displayHelp) help.SetActive(dropper.displayHelp);
    }
}
