namespace Tobrisca.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tobrisca");
        return 0;
    }
}
