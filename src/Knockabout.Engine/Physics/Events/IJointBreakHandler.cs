using Knockabout.Engine.Physics.Joints;
namespace Knockabout.Engine.Physics.Events;

/// <summary>A component that wants to hear when a joint on its object (or joined to its body) breaks.</summary>
public interface IJointBreakHandler
{
    /// <param name="joint">The joint that broke; it is already out of the simulation.</param>
    /// <param name="force">The force (or, for a torque break, the torque) that broke it.</param>
    void OnJointBreak(Joint joint, float force);
}
