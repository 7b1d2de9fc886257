namespace Knockabout.Engine.Audio;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
    /// <summary>Inverse distance beyond the minimum distance (min / d), silent beyond the maximum distance.</summary>
    Logarithmic,
}
