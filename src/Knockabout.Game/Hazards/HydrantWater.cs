using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;

namespace Knockabout.Game.Hazards;

/// <summary>The jet of a broken hydrant: lifts what is in it for 7 s, its rush fading from 5 s to 6 s.</summary>
public sealed class HydrantWater : Lift
{
    public Template? waterFX;
    public AudioSource? source;
    public AudioClip? waterClip;

    // The spray is stocked with the jet (the jet itself as its hydrant's level loads), so the break builds
    // neither: the spray cost about 50 KB built in play.
    protected override void OnCreated()
    {
        base.OnCreated();
        if (waterFX is not null) Host.Objects.Prebuild(waterFX, 1);
    }

    protected override void OnLevelStart() => StartSequence(actions());

    public IEnumerator<Wait> actions()
    {
        if (source is not null && waterClip is not null) source.PlayOneShot(waterClip);
        if (waterFX is not null) Host.Objects.Spawn(waterFX, Transform.Position, System.Numerics.Quaternion.Identity);
        yield return Wait.ForSeconds(5f);
        if (source is not null) Host.Tweens.SourceVolume(source, 0f, 1f);
        yield return Wait.ForSeconds(2f);
        Destroy(SceneObject);
    }
}
