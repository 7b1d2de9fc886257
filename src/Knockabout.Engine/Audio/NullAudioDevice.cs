namespace Knockabout.Engine.Audio;

/// <summary>
/// Plays nothing and remembers what it was asked: the voices started (<see cref="Played"/>, the latest
/// <see cref="Kept"/> of them) and the gain and pan of the voices still sounding (<see cref="Live"/>). The
/// headless default, so it also runs for hours: a two-hour headless play starts tens of thousands of voices.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>How many of the latest started voices <see cref="Played"/> keeps.</summary>
    public const int Kept = 16_384;

    private readonly List<PlayedSound> _played;
    private readonly Dictionary<int, (string Clip, float Gain, float Pan)> _live = new(64);

    /// <summary>A device whose record holds <paramref name="capacity"/> voices before it grows (a long headless run gives <c>2 * Kept</c>, all it ever holds).</summary>
    public NullAudioDevice(int capacity = 0) => _played = new List<PlayedSound>(capacity);

    public bool IsAvailable => true;

    /// <summary>The voices started, in order: every one, or the latest <see cref="Kept"/> and more once that many have started.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Voices started and not yet stopped, by id, with the latest gain and pan they were given.</summary>
    public IReadOnlyDictionary<int, (string Clip, float Gain, float Pan)> Live => _live;

    /// <summary>How many times a clip of this name was started.</summary>
    public int CountPlayed(string clip)
    {
        int n = 0;
        for (int i = 0; i < _played.Count; i++)
            if (_played[i].Clip == clip) n++;
        return n;
    }

    public void Clear() => _played.Clear();

    public void StartVoice(in AudioVoiceStart voice)
    {
        // Trimmed in one go once twice as many are held, so a start costs the same however long the run.
        if (_played.Count >= 2 * Kept) _played.RemoveRange(0, _played.Count - Kept);
        _played.Add(new PlayedSound(voice.Clip.Name, voice.Frame, voice.SourceName));
        _live[voice.Id] = (voice.Clip.Name, 0f, 0f);
    }

    public void SetVoice(int id, float gain, float pan)
    {
        if (_live.TryGetValue(id, out var v)) _live[id] = (v.Clip, gain, pan);
    }

    public void StopVoice(int id) => _live.Remove(id);
}
