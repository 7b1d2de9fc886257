namespace Knockabout.Engine.Physics.Events;

/// <summary>
/// A component that wants to hear when its object's colliders start and stop touching other colliders.
/// Called on the logic thread after the physics step that found the change; one report per pair of
/// objects per touch.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(in ContactReport contact);

    /// <summary>The pair has separated. The report carries the velocities at the start of that step.</summary>
    void OnContactEnd(in ContactReport contact) { }
}
