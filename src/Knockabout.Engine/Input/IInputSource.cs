namespace Knockabout.Engine.Input;

/// <summary>A device, a script or a bot that fills in the frame's input.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame, after <see cref="InputState.BeginFrame"/>.</summary>
    void Poll(InputState state, long frame);
}

/// <summary>No input at all: the headless default.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();

    public void Poll(InputState state, long frame)
    {
    }
}
