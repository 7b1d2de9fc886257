using System.Numerics;
using EngineMaterial = Knockabout.Engine.Rendering.Material;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Picks, at the per-corner lit levels, the variant of the lit shader each opaque batch needs (see
/// <see cref="PlainShaderVariants"/>): without the detail textures where the material has none, without
/// either shadow map where all its copies lie beyond the maps' edge (and, for measuring, without the
/// moving map where none can be under a moving caster). Each variant is compiled the first time a batch needs it.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    // By instanced, detail, still, moving (the one with all three is the plain set made at start).
    private readonly ShaderSet?[] _plainVariants = new ShaderSet?[16];

    /// <summary>KNOCKABOUT_PLAIN_VARIANTS=0 draws every batch with the whole shader; =moving also leaves the moving lookup out where it reads nothing (both for measuring).</summary>
    private static readonly bool PlainVariantsAllowed = Environment.GetEnvironmentVariable("KNOCKABOUT_PLAIN_VARIANTS") != "0";

    private static readonly bool MovingVariants = Environment.GetEnvironmentVariable("KNOCKABOUT_PLAIN_VARIANTS") == "moving";

    // Rows of the sun's P·V for the maps' x and y, and how far a metre reaches there, for this frame.
    private Vector4 _lightRowX, _lightRowY;
    private float _lightPerMetre;

    private static bool HasDetail(EngineMaterial m) =>
        m.GetTexture(EngineMaterial.DetailMaskSlot) is not null && m.GetTexture(EngineMaterial.DetailAlbedoSlot) is not null;

    private ShaderSet PlainSet(bool instanced, bool detail, Shade shade)
    {
        bool still = (shade & Shade.Still) != 0, moving = (shade & Shade.Moving) != 0;
        // Leaving the moving lookup out where no moving caster is saves pixels but costs the driver a
        // program change per draw more: on a quiet machine the two cancel, so it is only for measuring.
        if (!MovingVariants) moving |= still;
        if (!PlainVariantsAllowed || (detail && still && moving)) return instanced ? _plainInstanced : _plainSingle;
        int k = (instanced ? 8 : 0) + (detail ? 4 : 0) + (still ? 2 : 0) + (moving ? 1 : 0);
        if (_plainVariants[k] is { } made) return made;
        var set = new ShaderSet(instanced ? LitShaderSource.PlainVertexInstanced : LitShaderSource.PlainVertex,
            PlainShaderVariants.Fragment(detail, still, moving), instanced);
        // Made in the middle of a frame: it takes the frame's light and shadows now.
        set.SetFrame(_frameLightDir, _frameLightColor, _frameWorld!, _frameEye);
        set.SetShadow(_stillOn, _movingOn, _lightVP, _movingRect);
        _plainVariants[k] = set;
        return set;
    }

    private Vector3 _frameLightDir, _frameLightColor, _frameEye;
    private Knockabout.Engine.Rendering.RenderWorld? _frameWorld;

    /// <summary>Gives every variant made so far this camera's light and shadows.</summary>
    private void SetPlainVariantsFrame(Vector3 lightDir, Vector3 lightColor, Knockabout.Engine.Rendering.RenderWorld world, Vector3 eye)
    {
        _frameLightDir = lightDir;
        _frameLightColor = lightColor;
        _frameWorld = world;
        _frameEye = eye;
        var vp = _lightVP;
        _lightRowX = new Vector4(vp.M11, vp.M12, vp.M13, vp.M14);
        _lightRowY = new Vector4(vp.M21, vp.M22, vp.M23, vp.M24);
        _lightPerMetre = 0.5f * MathF.Max(new Vector3(_lightRowX.X, _lightRowX.Y, _lightRowX.Z).Length(),
            new Vector3(_lightRowY.X, _lightRowY.Y, _lightRowY.Z).Length());
        CollectMovingRects(world);
        foreach (var set in _plainVariants)
        {
            if (set is null) continue;
            set.SetFrame(lightDir, lightColor, world, eye);
            set.SetShadow(_stillOn, _movingOn, _lightVP, _movingRect);
        }
    }

    // Where each moving caster stands in the sun's maps (min x, min y, max x, max y): the moving map
    // holds nothing (its clear) outside them, so a surface clear of all of them reads 1 there anyway.
    private Vector4[] _movingRects = new Vector4[64];
    private int _movingRectCount;

    private void CollectMovingRects(Knockabout.Engine.Rendering.RenderWorld world)
    {
        _movingRectCount = 0;
        if (!_movingOn || !MovingVariants) return;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!IsCaster(r) || !_casters.TryGetValue(r, out var s) || s.InStillMap) continue;
            var m = r.Transform.LocalToWorld;
            var b = r.Mesh!.Bounds;
            var c = new Vector4(Vector3.Transform(b.Center, m), 1);
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            // Two texels more: the filtered lookup reads the texels beside the one a pixel falls in.
            float reach = (b.Extents * new Vector3(sx, sy, sz)).Length() * _lightPerMetre + 2f / ShadowSize;
            var at = new Vector2(Vector4.Dot(_lightRowX, c), Vector4.Dot(_lightRowY, c)) * 0.5f + new Vector2(0.5f);
            if (_movingRectCount == _movingRects.Length) Array.Resize(ref _movingRects, _movingRects.Length * 2);
            _movingRects[_movingRectCount++] = new Vector4(at.X - reach, at.Y - reach, at.X + reach, at.Y + reach);
        }
    }

    /// <summary>Which shadow maps a batch's pixels can read to any effect.</summary>
    [Flags]
    private enum Shade { None = 0, Still = 1, Moving = 2 }

    /// <summary>Which maps can shade what the last sphere <see cref="Visible"/> tested covers this frame.</summary>
    private Shade LastSphereShade()
    {
        if (!_stillOn && !_movingOn) return Shade.None;
        var c = new Vector4(_lastCentre, 1);
        var at = new Vector2(Vector4.Dot(_lightRowX, c), Vector4.Dot(_lightRowY, c)) * 0.5f + new Vector2(0.5f);
        float reach = _lastRadius * _lightPerMetre;
        if (PlainShaderVariants.OutsideMaps(at, reach)) return Shade.None;
        var shade = _stillOn ? Shade.Still : Shade.None;
        if (!_movingOn || !PlainShaderVariants.Touches(at, reach, _movingRect)) return shade;
        if (!MovingVariants) return shade | Shade.Moving;
        for (int i = 0; i < _movingRectCount; i++)
            if (PlainShaderVariants.Touches(at, reach, _movingRects[i])) return shade | Shade.Moving;
        return shade;
    }

    private void DisposePlainVariants()
    {
        for (int i = 0; i < _plainVariants.Length; i++)
        {
            _plainVariants[i]?.Dispose();
            _plainVariants[i] = null;
        }
    }
}
