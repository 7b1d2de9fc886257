using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Audio;

/// <summary>
/// A mixer: groups that sources output to, and exposed parameters in decibels that set the groups'
/// volumes. -80 dB (or less) is silence; 0 dB leaves a voice as it is. A content asset, shared across
/// scene loads (its values are kept when a level loads).
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level that counts as silence.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The loudest a group can be set to.</summary>
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    /// <param name="name">The mixer's name, for messages.</param>
    /// <param name="log">Where its error lines go: the log of the run it plays in.</param>
    public AudioMixer(string name, Log log)
    {
        Name = name;
        Log = log;
        Master = new AudioMixerGroup(this, "Master", null, null);
        _groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>Where its error lines go.</summary>
    public Log Log { get; set; }

    internal void ReportError(string text) => Log.Error(text);

    /// <summary>The root group every other group belongs under.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Exposes a parameter with a starting value in decibels (replacing any value it had).</summary>
    public void ExposeParameter(string name, float decibels = 0f)
    {
        if (!float.IsFinite(decibels)) throw new ArgumentOutOfRangeException(nameof(decibels), decibels, "a mixer level must be finite");
        _parameters[name] = decibels;
    }

    /// <summary>
    /// Adds a group under <paramref name="parent"/> (the master when null). With a
    /// <paramref name="volumeParameter"/>, that parameter is exposed (at 0 dB unless it already was)
    /// and sets the group's volume.
    /// </summary>
    public AudioMixerGroup AddGroup(string name, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        if (FindGroup(name) is not null) throw new ArgumentException($"mixer '{Name}' already has a group '{name}'", nameof(name));
        if (volumeParameter is not null && !_parameters.ContainsKey(volumeParameter)) _parameters[volumeParameter] = 0f;
        var g = new AudioMixerGroup(this, name, volumeParameter, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].Name == name) return _groups[i];
        return null;
    }

    /// <summary>
    /// Sets an exposed parameter, in decibels. An unknown name or a value that is not a number sets
    /// nothing, writes an error line to <see cref="Log"/> and answers false.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name))
        {
            ReportError($"Audio mixer '{Name}' has no exposed parameter '{name}'");
            return false;
        }
        if (!float.IsFinite(decibels))
        {
            ReportError($"Audio mixer '{Name}': {decibels} is not a level for '{name}'");
            return false;
        }
        _parameters[name] = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels) => TryGetValue(name, out decibels);

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    internal bool TryGetValue(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    /// <summary>Sets a parameter known to exist, quietly (tweens step it every frame).</summary>
    internal void SetQuietly(string name, float decibels)
    {
        if (_parameters.ContainsKey(name) && float.IsFinite(decibels)) _parameters[name] = decibels;
    }

    /// <summary>Linear gain of a level in decibels: 0 at -80 dB or below, 1 at 0 dB, capped at +20 dB.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (!(decibels > SilenceDecibels)) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, MaxDecibels) / 20f);
    }

    public override string ToString() => Name;
}
