/*
 * Guards against game state leaking from one run into the next. Reflection collects the changeable
 * static fields of the game assembly, a test overwrites them with unusual values, and creating
 * another GameHost must bring back what a fresh one had. A new static field is picked up by
 * itself, so it fails here if the reset misses it. As these tests overwrite global state, they
 * share the GameState collection with others that use it.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Knockabout.Engine;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

[Collection("GameState")]
public sealed class GameStaticsTests
{
    private static readonly Assembly GameAssembly = typeof(BossGame).Assembly;

    /// <summary>
    /// Every static field of the game that a run can change: not constants, not read-only (caches of
    /// reflection and the reset list itself), not the compiler's cached lambdas. The scene singletons'
    /// one generic field is listed once per level singleton.
    /// </summary>
    private static List<FieldInfo> MutableStatics()
    {
        var fields = new List<FieldInfo>();
        foreach (var type in GameAssembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            // Fields of an open generic type have no value to read or set until its type arguments
            // are known.
            if (type.IsGenericTypeDefinition) continue;
            fields.AddRange(Statics(type));
            // DeclaredOnly hides inherited fields, so the closed base type is searched separately;
            // each closed type, such as the one for LevelManager, has its own copy of the field.
            // Only the direct base is looked at.
            if (type.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(SceneSingleton<>))
                fields.AddRange(Statics(b));
        }
        return fields;
    }

    private static IEnumerable<FieldInfo> Statics(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    /// <summary>
    /// Gives names such as SceneSingleton`1&lt;LevelManager&gt;._instance; the type argument tells
    /// apart fields that would otherwise share a name.
    /// </summary>
    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}{(f.DeclaringType.IsGenericType ? "<" + f.DeclaringType.GetGenericArguments()[0].Name + ">" : "")}.{f.Name}";

    /// <summary>A value no fresh run starts with.</summary>
    private static object Odd(Type t) =>
        t == typeof(int) ? 4321
        : t == typeof(float) ? 0.123f
        : t == typeof(bool) ? true
        : t == typeof(Action) ? new Action(() => { })
        : t == typeof(Action<bool>) ? new Action<bool>(_ => { })
        : t.IsClass && !t.IsAbstract ? RuntimeHelpers.GetUninitializedObject(t)
        : throw new InvalidOperationException($"no odd value for {t}: teach this test one");

    [Fact]
    public void The_search_finds_the_game_state_the_settings_and_every_singleton()
    {
        // Guards the search itself: if it found nothing, the reset test would pass without
        // checking anything.
        var names = MutableStatics().Select(Name).ToHashSet();
        string[] expected =
        [
            "BossGame._moneyCount", "BossGame._currentWeaponID", "BossGame._soundLevel", "BossGame._initialised",
            "SoundObjectSettings.spatialBlend", "SoundObjectSettings.maxDistance",
            "SceneSingleton`1<LevelManager>._instance", "SceneSingleton`1<DialogueManager>._instance",
            "SceneSingleton`1<GUIManager>._instance", "SceneSingleton`1<BossPawn>._instance",
            "SceneSingleton`1<SoundManager>._instance",
            "Inventory.<ThisInstance>k__BackingField", "GameAdsManager.ThisInstance", "NotificationsManager.instance",
        ];
        foreach (var n in expected) Assert.Contains(n, names);
    }

    [Fact]
    public void A_new_run_puts_every_static_back_to_its_start_value()
    {
        _ = new GameHost();
        var fields = MutableStatics();
        // Recorded right after a fresh host, so these are start values and not leftovers of an
        // earlier test.
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));

        foreach (var f in fields)
        {
            // Class types get an object whose constructor never ran, good only for comparing. A
            // field type that Odd does not know throws, so it cannot be skipped unnoticed.
            var odd = Odd(f.FieldType);
            f.SetValue(null, odd);
            // Confirms that the write took effect, since a field that kept its start value would
            // look as if it had been reset.
            Assert.Equal(odd, f.GetValue(null));
        }

        _ = new GameHost();

        // The static Equals copes with null on either side. Gathering the mismatches first lets
        // one failure name every field that was not reset.
        var wrong = fields.Where(f => !Equals(start[f], f.GetValue(null)))
            .Select(f => $"{Name(f)} is {f.GetValue(null)}, started as {start[f] ?? "null"}").ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_game_state_reads_its_fresh_values_after_a_run_that_changed_them()
    {
        _ = new GameHost();
        BossGame.moneyCount = 77;
        BossGame.bCanShoot = true;
        BossGame.soundLevel = 0.2f;
        BossGame.musicLevel = 0.9f;
        SoundObjectSettings.spatialBlend = 0.25f;
        SoundObjectSettings.maxDistance = 3f;

        // Only this line separates the changed values from the checks; nothing is reset by hand.
        _ = new GameHost();

        Assert.Equal(0, BossGame.moneyCount);
        Assert.False(BossGame.bCanShoot);
        Assert.Equal(1f, BossGame.soundLevel);
        Assert.Equal(0f, BossGame.musicLevel);
        Assert.Equal(1f, SoundObjectSettings.spatialBlend);
        Assert.Equal(20f, SoundObjectSettings.maxDistance);
    }
}
