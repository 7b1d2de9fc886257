using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Services;

/// <summary>
/// The screen of a headless run: it applies every request at once, records it in
/// <see cref="Requests"/> and, when given the run's input state, reports the new size there so the
/// user interface lays out for it.
/// </summary>
public sealed class HeadlessScreenService : IScreenService
{
    private static readonly ScreenResolution[] Modes =
    [
        new(800, 480), new(1024, 576), new(1280, 720), new(1600, 900), new(1920, 1080),
    ];

    private readonly InputState? _input;
    private readonly List<(ScreenResolution Resolution, bool FullScreen)> _requests = new();

    public HeadlessScreenService(int width = 1280, int height = 720, InputState? input = null)
    {
        Check(width, height);
        Width = width;
        Height = height;
        _input = input;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool FullScreen { get; private set; }

    public IReadOnlyList<ScreenResolution> Resolutions => Modes;

    /// <summary>Every request, in order.</summary>
    public IReadOnlyList<(ScreenResolution Resolution, bool FullScreen)> Requests => _requests;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Check(width, height);
        _requests.Add((new ScreenResolution(width, height), fullScreen));
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        if (_input is not null) _input.ScreenSize = new Vector2(width, height);
    }

    private static void Check(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a screen of {width}x{height} is not possible");
    }
}
