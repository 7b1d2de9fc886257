using System.Numerics;
using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Gui;

/// <summary>
/// Immediate-mode GUI that lies over every scene (the developer panel): drawn after the scene's own
/// handlers, and the owner of any press that begins inside <see cref="Area"/>. Register with
/// <see cref="Knockabout.Engine.UI.UISystem.AddOverlay"/>.
/// </summary>
public interface IGuiOverlay : IGuiHandler
{
    /// <summary>Where the overlay is drawn now (from its latest pass); null while it shows nothing.</summary>
    Rect? Area { get; }

    /// <summary>The point lies on the overlay.</summary>
    bool Covers(Vector2 point) => Area is { } a && a.Contains(point);
}
