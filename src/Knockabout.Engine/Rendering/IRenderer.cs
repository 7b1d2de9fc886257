namespace Knockabout.Engine.Rendering;

/// <summary>The drawing device. Called once per frame in the drawing phase; structural changes are refused meanwhile.</summary>
public interface IRenderer
{
    void Render(GameHost host);
}

/// <summary>Draws nothing; counts frames and what would have been drawn, for headless runs and tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public long Frames { get; private set; }

    public int LastRendererCount { get; private set; }

    public void Render(GameHost host)
    {
        Frames++;
        LastRendererCount = host.Render.Renderers.Count;
    }
}
