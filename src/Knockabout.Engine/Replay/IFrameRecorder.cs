using Knockabout.Engine.Input;

namespace Knockabout.Engine.Replay;

/// <summary>Sees every frame's real step and its input, right after the input is read.</summary>
public interface IFrameRecorder
{
    void RecordFrame(double realDelta, InputState input);
}
