namespace Knockabout.Game.UI;

/// <summary>
/// The result window: a plain sliding window whose result content (the object with the result screen)
/// stays switched off until the window is first shown. Switching it on is what counts the play, so a
/// level that merely starts counts nothing.
/// </summary>
public sealed class ResultWindow : GameWindow
{
    public Knockabout.Engine.Scene.SceneObject? content;

    public override void ShowWindow()
    {
        content?.SetActive(true);
        base.ShowWindow();
    }
}
