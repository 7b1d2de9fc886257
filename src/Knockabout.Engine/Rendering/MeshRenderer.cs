using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnabled() => Host.Render.Add(this);

    protected internal override void OnDisabled() => Host.Render.Remove(this);
}
