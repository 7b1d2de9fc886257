namespace Knockabout.Engine.UI;

/// <summary>
/// A control that runs its <see cref="OnClick"/> handlers when the pointer goes down on it and comes up
/// still on it. Its <see cref="Label"/> is the text of the first <see cref="Text"/> on it or below it.
/// </summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>The button's text, or null when it has none.</summary>
    public string? Label => SceneObject.GetComponentInChildren<Text>()?.Value;

    /// <summary>The centre of the button on the screen now, in pixels: where a scripted tap should land.</summary>
    public System.Numerics.Vector2 ScreenCenter => SceneObject.GetComponent<UIRect>()?.GetScreenRect().Center ?? default;

    /// <summary>Clicks it from code, as the pointer would; false (and nothing runs) when it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        RunHandlers(static s => ((Button)s).OnClick.Invoke());
        return true;
    }

    internal override void PointerUp(bool over)
    {
        if (over) Click();
    }

    public override string ToString() => $"{base.ToString()} \"{Label}\"";
}
