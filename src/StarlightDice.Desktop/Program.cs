namespace StarlightDice.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine($"{GameInfo.Title} (Starlight Dice)");
            Console.WriteLine("usage: StarlightDice [--help]");
            return 0;
        }

        Console.Error.WriteLine("The window opens once the desktop backend lands.");
        return 0;
    }
}
