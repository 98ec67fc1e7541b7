namespace Albedo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Albedo");
        return 0;
    }
}
