namespace Quenmarrow.Fuzz;

/// <summary>
/// Long random runs that the unit tests keep short: "cuts [N] [seed]" slices random polygons at food sizes,
/// tiny sizes, large sizes and far from the origin and prints how many results were invalid (and the first few);
/// "saves [N] [seed]" runs the game on N damaged save files and prints how many cost progress.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "cuts";
        long count = args.Length > 1 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        int seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
        switch (what)
        {
            case "cuts":
                return CutFuzz.Run(count, seed);
            case "saves":
                return SaveFuzz.Run(count, seed);
            default:
                Console.Error.WriteLine("usage: Quenmarrow.Fuzz cuts|saves [N] [seed]");
                return 2;
        }
    }
}
