using Knockabout.Engine.Input;

namespace Knockabout.Engine.Replay;

/// <summary>Gives frames a recorded step and recorded input in place of the clock's and the devices'.</summary>
public interface IFramePlayback
{
    /// <summary>The step of the next frame; <paramref name="realDelta"/> is what the clock measured.</summary>
    double NextDelta(double realDelta);

    /// <summary>Fills the frame's input from the recording; <paramref name="live"/> is the devices, there to be watched (a key that skips).</summary>
    void Poll(InputState state, IInputSource live, long frame);
}
