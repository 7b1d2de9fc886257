using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels;

/// <summary>
/// One scene of the game, defined in its own folder under Levels/: its number and name, the builder of its
/// scene, and what the rest of the game shows of it or makes for it ahead.
/// </summary>
/// <param name="Number">Its scene number (written only here, in the level's folder).</param>
/// <param name="Name">Its scene name, and the name of its map in the catalogue.</param>
/// <param name="Build">Builds the scene in the host.</param>
public sealed record LevelDefinition(int Number, string Name, Action<GameHost> Build)
{
    /// <summary>Its label in the start-up scene's choice of location (null: not offered there).</summary>
    public string? Location { get; init; }

    /// <summary>Paints its picture, for its card and the loading cover (null: it has no card).</summary>
    public Action<PixelCanvas>? PaintPicture { get; init; }

    /// <summary>Makes its small model for the map showroom (null: it is no map of the shop).</summary>
    public Func<IEnumerable<MapModels.Part>>? Model { get; init; }

    /// <summary>Its own sounds, each made on its first call; start-up makes them all ahead.</summary>
    public IReadOnlyList<Func<SynthSound>> Sounds { get; init; } = [];

    /// <summary>Its goals, each a star when first met (empty: a scene with no play to judge).</summary>
    public IReadOnlyList<Knockabout.Game.Goals.Goal> Goals { get; init; } = [];

    /// <summary>Its picture, painted the first time it is asked for and shared from then on.</summary>
    /// <exception cref="InvalidOperationException">The level paints no picture.</exception>
    public Texture2D Picture => LevelArt.For(Name, PaintPicture ?? throw new InvalidOperationException($"level '{Name}' has no picture"));
}
