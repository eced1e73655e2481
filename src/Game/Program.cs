namespace Fidgetorium.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Fidgetorium");
        return 0;
    }
}
