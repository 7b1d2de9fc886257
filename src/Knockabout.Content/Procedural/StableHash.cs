namespace Knockabout.Content.Procedural;

/// <summary>
/// A hash of a name that is the same in every run (FNV-1a), for seeding what is made from a name:
/// string.GetHashCode changes from run to run, and a seeded run must make the same sounds and pieces again.
/// </summary>
public static class StableHash
{
    public static int Of(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        return (int)h;
    }
}
