namespace Knockabout.Engine.Physics.Events;

/// <summary>
/// A component whose object's collider (or a collider of its body) was the first one under a press of the
/// primary pointer, cast from the main camera after the frame's physics steps.
/// </summary>
public interface ITapHandler
{
    void OnTapped();
}
