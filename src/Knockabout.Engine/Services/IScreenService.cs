namespace Knockabout.Engine.Services;

/// <summary>
/// The screen: its size now, the modes it offers and requests for another size or full screen. A
/// request takes effect when the window (or the headless stand-in) applies it; a size that is not
/// positive is refused with an exception.
/// </summary>
public interface IScreenService
{
    int Width { get; }

    int Height { get; }

    bool FullScreen { get; }

    /// <summary>The modes the display offers, smallest first.</summary>
    IReadOnlyList<ScreenResolution> Resolutions { get; }

    /// <summary>Asks for a window of this size, in full screen or not.</summary>
    void SetResolution(int width, int height, bool fullScreen);
}
