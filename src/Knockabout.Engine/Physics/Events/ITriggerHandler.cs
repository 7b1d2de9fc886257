using Knockabout.Engine.Physics.Colliders;
namespace Knockabout.Engine.Physics.Events;

/// <summary>
/// A component that wants to hear about trigger volumes: its own trigger colliders and the triggers its
/// colliders pass through. Called on the logic thread after each physics step, once per pair of colliders.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }

    /// <summary>Once per physics step while the pair overlaps (the step it entered included).</summary>
    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
