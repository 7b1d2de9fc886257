namespace Knockabout.Engine.Rendering;

/// <summary>The run's enabled <see cref="SpriteRenderer"/>s, in the order they were enabled, for the renderer.</summary>
public sealed class SpriteWorld : EngineSystem
{
    private readonly List<SpriteRenderer> _sprites = new();

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    internal void Add(SpriteRenderer s)
    {
        if (!_sprites.Contains(s)) _sprites.Add(s);
    }

    internal void Remove(SpriteRenderer s) => _sprites.Remove(s);
}
