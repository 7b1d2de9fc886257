namespace Knockabout.Engine.Physics;

/// <summary>A component whose object's collider was the first one under a press of the primary pointer.</summary>
public interface ITapHandler
{
    void OnTapped();
}
