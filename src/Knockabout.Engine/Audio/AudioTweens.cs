using Knockabout.Engine.Tweening;

namespace Knockabout.Engine.Audio;

/// <summary>Tweens of audio values, run by the host's <see cref="TweenRunner"/> with its default easing.</summary>
public static class AudioTweens
{
    /// <summary>
    /// Glides a mixer parameter from the value it has when the tween begins to <paramref name="toDecibels"/>.
    /// An unknown parameter writes an error line to the mixer's log and the tween changes nothing.
    /// </summary>
    public static ValueTween<float> MixerParameter(this TweenRunner tweens, AudioMixer mixer, string parameter, float toDecibels, float duration)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!mixer.HasParameter(parameter))
            mixer.ReportError($"Audio mixer '{mixer.Name}' has no exposed parameter '{parameter}'");
        return tweens.Float(null,
            () => mixer.GetFloat(parameter, out var db) ? db : 0f,
            v => mixer.SetQuietly(parameter, v),
            toDecibels, duration);
    }

    /// <summary>Fades a source's volume to <paramref name="to"/>; dropped if the source's object dies.</summary>
    public static ValueTween<float> SourceVolume(this TweenRunner tweens, AudioSource source, float to, float duration) =>
        tweens.Float(source.SceneObject, () => source.Volume, v => source.Volume = v, to, duration);
}
