namespace Holdout.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("holdout");
        return 0;
    }
}
