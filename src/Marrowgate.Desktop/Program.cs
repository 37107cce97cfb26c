namespace Marrowgate.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Marrowgate");
        return 0;
    }
}
