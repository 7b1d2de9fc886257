using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Engine;

namespace Knockabout.Content.Levels.City;

/// <summary>
/// The city's loose furniture: crates, bins, a bus-shelter pane and a bench that break, bollards and a sign
/// that come loose, barrels and cans that clatter, and the two hydrants and the gas plate on the stretch of
/// road behind the bridge, where a boss who falls lands on them.
/// </summary>
public static class CityProps
{
    public static void Build(GameHost host, LevelKitHandles kit)
    {
        var root = host.Objects.Create("CityProps").Transform;
        var props = new PropKit(host, kit.Outdoor, root);
        float kerb = CityEnvironment.KerbHeight;
        float deck = CityEnvironment.BridgeHeight;
        float z = CityEnvironment.BridgeZ;

        // Where he lands.
        props.Hydrant(new Vector3(0.4f, 0, z + 3.3f));
        props.Hydrant(new Vector3(-2.6f, 0, z + 5.4f));
        props.Plate(new Vector3(1.9f, 0, z + 5.2f));

        // Breakables beside him on the bridge (on the far side from the camera that follows him down, so they
        // never hide him) and on the road behind it, in view over the deck.
        props.Crate(new Vector3(-2.4f, deck, z - 1f), 12);
        props.Crate(new Vector3(-3.9f, 0, z + 2.8f), 12);
        props.Crate(new Vector3(-3.7f, 0, z + 3.7f), -8);
        props.Crate(new Vector3(-3.8f, 0.7f, z + 3.2f), 30);
        props.Glass(new Vector3(6.6f, kerb, z + 6.5f), 90);
        props.Bench(new Vector3(-6.9f, kerb, z + 5.5f), 90);
        props.Bin(new Vector3(6.3f, kerb, z + 3.2f));
        props.Bin(new Vector3(-6.4f, kerb, z + 8f));

        // Frozen until struck.
        for (int i = 0; i < 4; i++)
        {
            props.Bollard(new Vector3(-5.3f, kerb, z + 2.5f + i * 1.8f));
            props.Bollard(new Vector3(5.3f, kerb, z + 2.5f + i * 1.8f));
        }
        props.Sign(new Vector3(5.6f, kerb, z + 9.5f), 90);

        // Noisy things, on the bridge beside him and on the road below.
        // On the far side from the camera that follows him down, so they never hide him.
        props.Barrel(new Vector3(-3.6f, deck, z - 0.3f));
        props.Barrel(new Vector3(-4.3f, deck, z + 0.3f), red: true);
        props.Barrel(new Vector3(4f, 0, z + 8f));
        props.Can(new Vector3(1.3f, deck, z + 0.9f));
        props.Can(new Vector3(-1.4f, deck, z + 0.4f));
        props.Can(new Vector3(-1f, 0, z + 6.5f));
    }
}
