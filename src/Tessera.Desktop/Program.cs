namespace Tessera.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tessera: the desktop host is being built.");
        return 0;
    }
}
