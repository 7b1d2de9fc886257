/*
 * Builds a 200 kg box car on four sprung wheels, lets it settle on flat ground, then drives and
 * brakes it. One test takes the car through these phases in order, each starting from the state
 * the last one left. A Recorder on the car shows whether the box itself touched anything, which
 * would mean that the suspension is not carrying it.
 */
using System.Numerics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Physics;

public class WheelTests
{
    private static (SceneObject Car, List<WheelCollider> Wheels) Car(GameHost host)
    {
        var car = host.Objects.Create("Car");
        car.Transform.Position = new Vector3(0, 1.0f, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3f);
        car.AddComponent<RigidBody>().Mass = 200;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.8f, 1.2f), (0.8f, 1.2f), (-0.8f, -1.2f), (0.8f, -1.2f) })
        {
            // The wheels are children of the car, 0.2 below its centre at the four corners, so
            // they move with its body. At rest each carries about 490 N, which a spring of 20000
            // balances with roughly 2.5 cm of compression.
            var w = host.Objects.Create("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.3f;
            wc.SuspensionSpring = 20000;
            wc.SuspensionDamper = 2000;
            wheels.Add(wc);
        }
        return (car, wheels);
    }

    [Fact]
    public void A_four_wheel_box_rests_on_its_wheels_and_drives_forward_under_motor_torque()
    {
        var host = PhysicsFixture.Host();
        host.Ground();
        var (car, wheels) = Car(host);
        var rec = car.AddComponent<Recorder>();

        host.RunFrames(180);

        // Resting on the springs: body off the ground, level, wheels down and grounded.
        Assert.Empty(rec.Begins);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        float y = car.Transform.Position.Y;
        Assert.InRange(y, 0.5f, 0.9f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
        // Together the springs must carry the car's weight, 1962 N, within a tenth.
        Assert.InRange(wheels.Sum(w => w.SuspensionForce), 200 * 9.81f * 0.9f, 200 * 9.81f * 1.1f);
        wheels[0].GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, 0.3f, 0.4f); // the wheel's centre sits a radius above the ground

        // Torque is set once and stays in force over the following frames. Equal torque on both
        // sides should keep the car straight, hence the narrow range for X below.
        foreach (var w in wheels) w.MotorTorque = 150;
        host.RunFrames(120);

        Assert.True(car.Transform.Position.Z > 2, $"the car should have driven forward, z = {car.Transform.Position.Z}");
        Assert.InRange(car.Transform.Position.X, -0.2f, 0.2f);
        Assert.True(wheels[0].Rpm > 0);
        Assert.Empty(rec.Begins);

        // The motor is cut as the brakes go on, so that the two do not work against each other
        // during the two seconds allowed for stopping.
        foreach (var w in wheels) { w.MotorTorque = 0; w.BrakeTorque = 2000; }
        host.RunFrames(120);
        Assert.True(car.Body().Velocity.Length() < 0.1f, "brakes should stop it");
    }
}
