namespace Knockabout.Content.Kit;

/// <summary>What a level tells the shared kit about itself.</summary>
public sealed class LevelKitOptions
{
    public static readonly IReadOnlyList<string> DefaultLines =
    [
        "WHO DO YOU THINK YOU ARE?",
        "YOU CAN'T HURT ME!",
        "IS THAT ALL YOU'VE GOT?",
        "I'M THE BOSS HERE!",
    ];

    /// <summary>The level's scene number (what a restart loads).</summary>
    public int SceneNumber { get; init; }

    /// <summary>The boss's lines; the first greets the player on a first entry.</summary>
    public IReadOnlyList<string> DialogueLines { get; init; } = DefaultLines;

    /// <summary>How long a speech bubble stays, seconds.</summary>
    public float DialogueSeconds { get; init; } = 3f;

    /// <summary>Length of the window slides, seconds.</summary>
    public float WindowAnimSeconds { get; init; } = 0.5f;

    /// <summary>Length of the level's fade-in, seconds.</summary>
    public float FadeSeconds { get; init; } = 1f;
}
