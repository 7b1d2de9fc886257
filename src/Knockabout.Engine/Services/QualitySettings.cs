namespace Knockabout.Engine.Services;

/// <summary>
/// The graphics quality levels of the run and the one in use, which the renderer honours. A level is
/// chosen by its index in <see cref="Levels"/> (0 is the lowest). Anti-aliasing is the expensive
/// change (the renderer must rebuild its targets), so a change made without
/// <c>applyExpensiveChanges</c> keeps the anti-aliasing in use and changes only shadows and the
/// particle budget. Nothing here is saved; a run starts at its start level.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>Low, Medium, High.</summary>
    public static readonly IReadOnlyList<QualityLevel> DefaultLevels =
    [
        new QualityLevel("Low", Shadows: false, ParticleBudget: 64, AntiAliasing: 0),
        new QualityLevel("Medium", Shadows: true, ParticleBudget: 256, AntiAliasing: 2),
        new QualityLevel("High", Shadows: true, ParticleBudget: 1024, AntiAliasing: 4),
    ];

    private readonly QualityLevel[] _levels;

    /// <param name="levels">The table, lowest first; <see cref="DefaultLevels"/> when null.</param>
    /// <param name="startLevel">The level in use at first; the highest when null.</param>
    public QualitySettings(IReadOnlyList<QualityLevel>? levels = null, int? startLevel = null)
    {
        _levels = (levels ?? DefaultLevels).ToArray();
        if (_levels.Length == 0) throw new ArgumentException("a quality table needs at least one level", nameof(levels));
        foreach (var l in _levels)
        {
            if (l is null) throw new ArgumentException("a quality table cannot hold an empty row", nameof(levels));
            if (l.ParticleBudget < 0 || l.AntiAliasing < 0)
                throw new ArgumentException($"quality level '{l.Name}' has a negative budget or sample count", nameof(levels));
        }
        int start = startLevel ?? _levels.Length - 1;
        CheckIndex(start);
        CurrentLevel = start;
        AntiAliasing = _levels[start].AntiAliasing;
    }

    public IReadOnlyList<QualityLevel> Levels => _levels;

    /// <summary>Index of the level in use.</summary>
    public int CurrentLevel { get; private set; }

    public QualityLevel Current => _levels[CurrentLevel];

    public bool Shadows => Current.Shadows;

    public int ParticleBudget => Current.ParticleBudget;

    /// <summary>The multisample count in use; it may lag <see cref="Current"/> after a cheap change.</summary>
    public int AntiAliasing { get; private set; }

    /// <summary>Raised after every change of level (not for a request of the level already in use).</summary>
    public event Action<QualitySettings>? Changed;

    /// <summary>Uses the level at <paramref name="index"/>; an index outside the table is refused with an exception.</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        CheckIndex(index);
        bool aa = applyExpensiveChanges && AntiAliasing != _levels[index].AntiAliasing;
        if (index == CurrentLevel && !aa) return;
        CurrentLevel = index;
        if (applyExpensiveChanges) AntiAliasing = _levels[index].AntiAliasing;
        Changed?.Invoke(this);
    }

    /// <summary>One level up, if there is one.</summary>
    public void IncreaseLevel(bool applyExpensiveChanges = false)
    {
        if (CurrentLevel < _levels.Length - 1) SetQualityLevel(CurrentLevel + 1, applyExpensiveChanges);
    }

    /// <summary>One level down, if there is one.</summary>
    public void DecreaseLevel(bool applyExpensiveChanges = false)
    {
        if (CurrentLevel > 0) SetQualityLevel(CurrentLevel - 1, applyExpensiveChanges);
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _levels.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"quality levels run from 0 to {_levels.Length - 1}");
    }
}
