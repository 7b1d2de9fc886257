using System.ComponentModel;
using Knockabout.Engine;
using Knockabout.Engine.Services;
using Knockabout.Game.Core;

namespace Knockabout.Game.DevTools;

/// <summary>
/// The options that the developer panel offers testers: a screen size to apply, money, erasing the
/// saved data, opening every map, and stepping the graphics quality. One instance per run
/// (<see cref="Current"/>); the values start at 800 × 480 in every run and are never saved.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const int MoneyGift = 999999;

    private static DebugOptions? _current;

    /// <summary>The screen width that <see cref="SetResolution"/> applies (the name is the game's own).</summary>
    public int weight = 800;

    /// <summary>The screen height that <see cref="SetResolution"/> applies.</summary>
    public int height = 480;

    /// <summary>
    /// The catalogue whose maps <see cref="OpenAllLevels"/> opens while no level's inventory is alive
    /// (in the start-up scene). Set by the content.
    /// </summary>
    public ItemsDataBase? catalogue;

    static DebugOptions()
    {
        GameStatics.Register(static () => _current = null);
    }

    /// <summary>The run's option set, made on first use.</summary>
    public static DebugOptions Current => _current ??= new DebugOptions();

    public event PropertyChangedEventHandler? PropertyChanged;

    [Category("Graphics")]
    public int Weight
    {
        get => weight;
        set => weight = value;
    }

    [Category("Graphics")]
    public int Height
    {
        get => height;
        set => height = value;
    }

#pragma warning disable RS0030 // one set of developer options over every scene and run: they act on the run in play
    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("the developer options need a running GameHost");
#pragma warning restore RS0030

    /// <summary>Erases every key of the store; what is in memory stays, and the next save writes it back.</summary>
    [Category("Utilities")]
    public void ClearSavedData()
    {
        var host = Host;
        host.Log.Info("Clearing all saved data");
        host.Store.DeleteAll();
    }

    /// <summary>Makes every map of the catalogue owned and saves at once.</summary>
    [Category("Utilities")]
    public void OpenAllLevels()
    {
        var host = Host;
        host.Log.Info("All levels heas been opened");
        var inventory = Inventory.instance;
        if (inventory is { IsAlive: true, itemsBD: { } live })
        {
            // Each addition saves the inventory and the game state.
            foreach (var map in live.mapsList) inventory.AddMapToInventory(map.itemID);
            return;
        }
        if (catalogue is null)
        {
            host.Log.Warning("OpenAllLevels: no inventory and no catalogue; nothing opened");
            return;
        }
        OpenInStore(host, catalogue);
    }

    /// <summary>Adds 999999 to the money (held at the largest amount there is); nothing is saved here.</summary>
    [Category("GAMEPLAY")]
    public void AddMoney()
    {
        Host.Log.Info("ADD MONEY");
        BossGame.moneyCount = Saturating.Add(BossGame.moneyCount, MoneyGift);
    }

    /// <summary>Asks for a full-screen resolution of <see cref="Weight"/> × <see cref="Height"/>.</summary>
    [Category("Graphics")]
    public void SetResolution()
    {
        var host = Host;
        if (weight <= 0 || height <= 0)
        {
            host.Log.Warning($"SetResolution: {weight}x{height} is not a screen size; nothing changed");
            return;
        }
        host.Services.Get<IScreenService>().SetResolution(weight, height, true);
    }

    /// <summary>Asks for the present screen size, full screen.</summary>
    [Category("Graphics")]
    public void SetDefResolution()
    {
        var screen = Host.Services.Get<IScreenService>();
        screen.SetResolution(screen.Width, screen.Height, true);
    }

    [Category("Graphics")]
    public void IncreaseLevel() => Host.Services.TryGet<QualitySettings>()?.IncreaseLevel(applyExpensiveChanges: false);

    [Category("Graphics")]
    public void DecreaseLevel() => Host.Services.TryGet<QualitySettings>()?.DecreaseLevel(applyExpensiveChanges: false);

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));

    // In the start-up scene no inventory lives yet: the store is given the maps in the inventory's own
    // layout, and the inventory a level makes later loads them.
    private static void OpenInStore(GameHost host, ItemsDataBase catalogue)
    {
        Inventory.AddMapsToStore(host.Store, catalogue.mapsList.Select(m => m.itemID));
        BossGame.SaveResults();
    }
}
