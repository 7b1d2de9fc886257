using Knockabout.Engine;
using Knockabout.Engine.Services;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Puts the desktop's real services in place of the host's headless stand-ins: the browser opener,
/// the window's screen, the interface font, and the renderer's view of the quality level. The social
/// service's local stand-in stays (the runner reports the window's visibility to it), and so do the
/// local adverts, which have no desktop counterpart.
/// </summary>
public static class DesktopServices
{
    /// <summary>Registers them; call right after the host is made. A headless run keeps every stand-in.</summary>
    public static void Register(GameHost host, RaylibWindow? window, RaylibRenderer? renderer)
    {
        // Headless runs are tests and measurements: they never open the player's browser.
        if (window is null || renderer is null) return;
        host.Services.Set<IWebPageOpener>(new SystemWebPageOpener(host.Log));

        var screen = new DesktopScreenService(window, host.Log);
        host.Services.Set<IScreenService>(screen);
        renderer.BetweenFrames += screen.ApplyPending;
        renderer.WindowSamples = window.Samples;
        // Before any scene is loaded, so nothing holds the host's first table.
        host.Services.Set(window.Quality);
        renderer.Log = host.Log;
        // Anisotropic filtering is worth it on a GPU; on the CPU it costs more than it shows.
        renderer.TextureAnisotropy = window.SoftwareRenderer && window.Samples == 0 ? 1 : 8;
        // For measuring what the filtering costs: KNOCKABOUT_TEXTURE_FILTER=bilinear or nearest.
        if (Enum.TryParse<TextureSampling>(Environment.GetEnvironmentVariable("KNOCKABOUT_TEXTURE_FILTER"), true, out var sampling))
            renderer.TextureSampling = sampling;
        host.Log.Info($"Graphics: {(window.GlRenderer.Length > 0 ? window.GlRenderer : "unknown renderer")}" +
                      $"{(window.SoftwareRenderer ? " (software)" : "")}, quality {host.Services.Get<QualitySettings>().Current.Name}, " +
                      $"{(window.Samples > 0 ? $"{window.Samples}x multisampling" : "no multisampling")}");
        var fonts = FontLibrary.OpenDefault(host.Log);
        fonts.Frame = () => renderer.Frames;
        renderer.UseFonts(fonts);
    }
}
