namespace PadDeck;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("PadDeck: the window host is being built.");
        return 1;
    }
}
