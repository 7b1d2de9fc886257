/*
 * Passes its one argument to IconFiles.WriteAll, prints each path returned, and exits with 0, 1 or
 * 2.
 */
using Knockabout.Content.Procedural;

namespace Knockabout.Icons;

/// <summary>Writes the icon files into the folder named on the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // "--help" gets the usage text and code 2 instead of being taken as a folder name.
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Knockabout.Icons <output folder>");
            return 2;
        }
        try
        {
            foreach (var path in IconFiles.WriteAll(args[0])) Console.WriteLine(path);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Other exception types are not caught and end the program.
            Console.Error.WriteLine($"Knockabout.Icons: cannot write the icons into '{args[0]}': {ex.Message}");
            return 1;
        }
    }
}
